/*
 * Checks the layering in three places: the references in the built assemblies, the server's
 * dependency list and the project files against the arrows in the README. References reads the
 * direct references of one assembly, and Reached follows them to everything that can be got at
 * through our own. The expected layers are written out by hand in the tables at the top, so a new
 * assembly has to be entered there as well as drawn in the README.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Host.Tests;

/// The assemblies reference each other as the layers are drawn: each only those below it, the
/// server side (the backend, ASP.NET Core, its database) reached by no client assembly, and the
/// server reaching no client assembly either: both stand on the wire.
public sealed partial class AssemblyLayersTests
{
    /// <summary>
    /// Decides which references are judged as layers and which are followed further; a name missing
    /// here is treated like an outside library.
    /// </summary>
    private static readonly string[] Ours = ["Wire", "Engine", "Core", "Platform", "Ui", "Services", "Sdk", "Game", "Backend", "Host", "BackendServer"];

    private static readonly string[] Client = ["Engine", "Core", "Platform", "Ui", "Services", "Sdk", "Game", "Host"];

    /// <summary>
    /// Each row gives what an assembly may reference, not what it must. Layers further down are
    /// listed too, since a direct reference to any of them is allowed.
    /// </summary>
    public static TheoryData<string, string[]> Layers => new()
    {
        { "Wire", [] },
        { "Engine", ["Wire"] },
        { "Core", ["Engine", "Wire"] },
        { "Platform", ["Engine", "Wire"] },
        { "Ui", ["Core", "Engine", "Wire"] },
        { "Services", ["Ui", "Core", "Engine", "Platform", "Wire"] },
        { "Sdk", ["Services", "Ui", "Core", "Engine", "Platform", "Wire"] },
        { "Game", ["Sdk", "Services", "Ui", "Core", "Engine", "Platform", "Wire"] },
        { "Backend", ["Wire"] },
        { "BackendServer", ["Backend", "Wire"] },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void An_assembly_references_only_the_layers_below_it(string name, string[] below)
    {
        var references = References(name);

        // References outside our own assemblies are left out first; what remains after taking away
        // the allowed ones is a breach.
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
        // The whole chain is followed, so a server library brought in through another of our
        // assemblies is found too.
        var reached = Reached(name);

        Assert.DoesNotContain("Backend", reached);
        // Compared by prefix, because these libraries are split over several assemblies.
        Assert.DoesNotContain(reached, r => r.StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal) || r.StartsWith("Microsoft.Data.Sqlite", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Wire")]
    [InlineData("Backend")]
    [InlineData("BackendServer")]
    public void The_server_side_reaches_no_client_assembly(string name)
    {
        var reached = Reached(name);

        Assert.Empty(reached.Intersect(Client));
        Assert.DoesNotContain(reached, r => r.StartsWith("SkiaSharp", StringComparison.Ordinal));
    }

    /// What the build lists for the server to load is what a published server ships.
    [Fact]
    public void The_servers_build_lists_no_client_assembly()
    {
        // The server must have been built in the same configuration as the tests, or the file is
        // not there to read.
        var listed = Path.Combine(Repository.Root, "backend-server", "bin", Repository.Configuration, "net10.0", "BackendServer.deps.json");
        using var deps = JsonDocument.Parse(File.ReadAllText(listed));
        // The keys are a name and a version joined by a slash, so Wire/1.0.0 becomes Wire.
        var libraries = deps.RootElement.GetProperty("libraries").EnumerateObject().Select(l => l.Name.Split('/')[0]).ToArray();

        // Shows that the list was really read: an empty one would pass the next check.
        Assert.Contains("Wire", libraries);
        Assert.DoesNotContain(libraries, l => Client.Contains(l) || l.StartsWith("SkiaSharp", StringComparison.Ordinal));
    }

    /// The README draws the arrows; the project files make them.
    [Fact]
    public void The_readmes_arrows_are_the_project_references()
    {
        var readme = File.ReadAllText(Path.Combine(Repository.Root, "README.md"));
        // Cuts the text down to the first fenced block after the heading. If the heading or a
        // fence is missing, the index of -1 leads to an exception or to a line that is no arrow.
        var block = readme[readme.IndexOf("## Assemblies", StringComparison.Ordinal)..];
        block = block[(block.IndexOf("```", StringComparison.Ordinal) + 3)..];
        block = block[..block.IndexOf("```", StringComparison.Ordinal)];
        var drawn = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in block.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var arrow = Arrow().Match(line);
            Assert.True(arrow.Success, "Not an arrow: " + line);
            // The targets are sorted, so their order in the README does not matter. A line without
            // an arrow gives an empty string, the same as a project without references.
            drawn[arrow.Groups["from"].Value] = Sorted(arrow.Groups["to"].Value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        }

        // Every assembly of the product, each in the folder of its name; the tests and benchmarks are not drawn.
        var made = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var project in Directory.GetFiles(Repository.Root, "*.csproj", SearchOption.AllDirectories))
        {
            var folder = Path.GetDirectoryName(project)!;
            // Only projects in a folder directly under the root count, which leaves out those
            // nested deeper, such as the ones under tests.
            if (Path.GetDirectoryName(folder) != Repository.Root || Path.GetFileName(folder) is "bench") continue;
            // Each reference is resolved from the project's own folder and named after the folder
            // it points to, the form the README uses.
            made[Path.GetFileName(folder)] = Sorted(XDocument.Load(project).Descendants("ProjectReference")
                .Select(r => Path.GetFileName(Path.GetDirectoryName(Path.GetFullPath(Path.Combine(folder, r.Attribute("Include")!.Value)))!)));
        }

        Assert.Equal(made, drawn);
    }

    /// The client's files, their native libraries included, in a folder.
    internal static string[] ClientFiles(string folder) => Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
        .Select(Path.GetFileName)
        .Where(f => Client.Any(c => f!.StartsWith(c + ".", StringComparison.Ordinal)) || f!.Contains("SkiaSharp", StringComparison.Ordinal))
        .ToArray()!;

    /// <summary>
    /// A line such as "ui -&gt; core, wire (note)" gives from "ui" and to "core, wire". The arrow
    /// and the note are optional; names take only lower-case letters and hyphens.
    /// </summary>
    [GeneratedRegex(@"^(?<from>[a-z-]+)(\s+->\s+(?<to>[a-z-]+(,\s*[a-z-]+)*))?(\s+\(.*\))?$")]
    private static partial Regex Arrow();

    private static string Sorted(IEnumerable<string> names) => string.Join(", ", names.Order(StringComparer.Ordinal));

    /// <summary>
    /// The starting assembly itself is not in the result unless something it reaches refers back to
    /// it.
    /// </summary>
    private static HashSet<string> Reached(string name)
    {
        var reached = new HashSet<string>();
        var open = new Stack<string>([name]);
        // Add returns false for a name already seen, so each is followed once and a cycle ends.
        // Outside libraries are recorded but not opened.
        while (open.TryPop(out var next))
            foreach (var reference in References(next).Where(reached.Add))
                if (Ours.Contains(reference)) open.Push(reference);
        return reached;
    }

    /// <summary>
    /// Reads the compiled metadata, where a project reference that no code uses does not appear;
    /// the README test covers those through the project files.
    /// </summary>
    private static string[] References(string name) =>
        Assembly.Load(name).GetReferencedAssemblies().Select(r => r.Name!).ToArray();
}
