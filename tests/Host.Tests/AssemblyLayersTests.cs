using System.Reflection;

namespace Host.Tests;

/// The assemblies reference each other as the layers are drawn: each only those below it, and the
/// server side (the backend, ASP.NET Core, its database) reached by no client assembly.
public sealed class AssemblyLayersTests
{
    private static readonly string[] Ours = ["Engine", "Core", "Platform", "Ui", "Services", "Sdk", "Game", "Backend", "Host"];

    public static TheoryData<string, string[]> Layers => new()
    {
        { "Engine", [] },
        { "Core", ["Engine"] },
        { "Platform", ["Engine"] },
        { "Ui", ["Core", "Engine"] },
        { "Services", ["Ui", "Core", "Engine", "Platform"] },
        { "Sdk", ["Services", "Ui", "Core", "Engine", "Platform"] },
        { "Game", ["Sdk", "Services", "Ui", "Core", "Engine", "Platform"] },
        { "Backend", ["Platform", "Engine"] },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void An_assembly_references_only_the_layers_below_it(string name, string[] below)
    {
        var references = References(name);

        Assert.Empty(references.Where(r => Ours.Contains(r)).Except(below));
    }

    [Theory]
    [InlineData("Engine")]
    [InlineData("Core")]
    [InlineData("Platform")]
    [InlineData("Ui")]
    [InlineData("Services")]
    [InlineData("Sdk")]
    [InlineData("Game")]
    public void No_client_assembly_reaches_the_server_side(string name)
    {
        var reached = new HashSet<string>();
        var open = new Stack<string>([name]);
        while (open.TryPop(out var next))
            foreach (var reference in References(next).Where(reached.Add))
                if (Ours.Contains(reference)) open.Push(reference);

        Assert.DoesNotContain("Backend", reached);
        Assert.DoesNotContain(reached, r => r.StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal) || r.StartsWith("Microsoft.Data.Sqlite", StringComparison.Ordinal));
    }

    private static string[] References(string name) =>
        Assembly.Load(name).GetReferencedAssemblies().Select(r => r.Name!).ToArray();
}
