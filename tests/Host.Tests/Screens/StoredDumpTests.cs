using System.Runtime.CompilerServices;
using Engine;

namespace Host.Tests.Screens;

/// The screen dumps the tests compare with (tests/*/*/Expected/) show what a player reads.
public sealed class StoredDumpTests
{
    private static string TestsFolder([CallerFilePath] string file = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, "..", ".."));

    [Fact]
    public void No_stored_dump_shows_a_localization_key_instead_of_its_text()
    {
        var keys = AppSheet.In(SystemLanguage.English).Keys.ToHashSet(StringComparer.Ordinal);
        var dumps = Directory.GetFiles(TestsFolder(), "*.txt", SearchOption.AllDirectories)
            .Where(path => Path.GetFileName(Path.GetDirectoryName(path)) == "Expected")
            .ToArray();

        var shown = dumps.SelectMany(path => DumpLine.Parse(File.ReadAllText(path))
            .Where(line => line.Text != null && keys.Contains(line.Text))
            .Select(line => $"{Path.GetFileName(path)}: {line.Name} \"{line.Text}\""));

        Assert.NotEmpty(dumps);
        Assert.Empty(shown);
    }
}
