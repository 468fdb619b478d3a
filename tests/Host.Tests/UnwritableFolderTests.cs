namespace Host.Tests;

/// A data folder the run cannot write: one line naming the folder and what failed, exit 1, nothing
/// of what the folder holds touched. Tests run as root, whom permissions do not stop, so the folder
/// that refuses is the kernel's /sys (which refuses every new file), or a file standing in its place.
public sealed class UnwritableFolderTests : IDisposable
{
    private const string Refusing = "/sys";

    private readonly string _root = Directory.CreateTempSubdirectory("host-unwritable-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("data folder is a file", "data folder {0} cannot be made: ")]
    [InlineData("data folder refuses", "data folder {0} cannot be written: ")]
    [InlineData("backend folder is a file", "backend data folder {0}/backend is a file, not a folder")]
    [InlineData("backend folder refuses", "backend data folder {0}/backend cannot be written: ")]
    public void The_run_says_which_folder_failed_in_one_line_exits_1_and_leaves_the_folder_as_it_was(string setting, string told)
    {
        var data = Path.Combine(_root, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"coins\":{\"int\":822}}");
        switch (setting)
        {
            case "data folder is a file":
                data = Path.Combine(_root, "file");
                File.WriteAllText(data, "");
                break;
            case "data folder refuses":
                data = Refusing;
                break;
            case "backend folder is a file":
                File.WriteAllText(Path.Combine(data, "backend"), "");
                break;
            default:
                Directory.CreateSymbolicLink(Path.Combine(data, "backend"), Refusing);
                break;
        }
        var before = Snapshot();

        var (exit, lines, problems) = HostProcess.Play(data, "--seed", "1", "--frames", "600");

        Assert.Equal(1, exit);
        Assert.StartsWith(string.Format(told, data), Assert.Single(problems.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.DoesNotContain(lines, l => l.StartsWith("levels played", StringComparison.Ordinal));
        Assert.Equal(before, Snapshot());
    }

    // Each entry with what a file holds; a link is not followed.
    private string[] Snapshot() =>
        Directory.GetFileSystemEntries(_root).Concat(Directory.GetFileSystemEntries(Path.Combine(_root, "data"))).Order()
            .Select(entry => new FileInfo(entry) is { LinkTarget: { } target } ? entry + "->" + target
                : entry + (File.Exists(entry) ? "=" + File.ReadAllText(entry) : ""))
            .ToArray();
}
