/*
 * Runs the host as a separate process with folders it cannot create or write, and checks its exit
 * status, its output and its one line of error. The obstacles are an empty file standing where a
 * folder is asked for and paths under /proc and /sys, so the cases rely on Linux. The second test
 * spoils the home folder in the child's environment instead, and compares runs with and without a
 * need for it.
 */
namespace Host.Tests;

/// A folder the command line names that cannot be used is one line naming its option and the
/// folder, exit 1, before anything is played; the default data folder is worked out only when
/// --data is absent.
public sealed class FolderOptionTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("host-folder-options-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("screens --out {file}", "--out folder {file} cannot be made: ")]
    [InlineData("screens --out /proc/pictures", "--out folder /proc/pictures cannot be made: ")]
    [InlineData("screens --out /sys", "--out folder /sys cannot be written: ")]
    [InlineData("screens --out {data} --data {file}", "data folder {file} cannot be made: ")]
    [InlineData("play --data {data} --screens {file}", "--screens folder {file} cannot be made: ")]
    [InlineData("play --data {data} --screens /proc/pictures", "--screens folder /proc/pictures cannot be made: ")]
    public void A_folder_option_that_cannot_be_used_is_one_line_naming_it_and_exit_1(string command, string told)
    {
        var file = Path.Combine(_root, "file");
        File.WriteAllText(file, "");
        var data = Path.Combine(_root, "data");
        // Attribute arguments must be constants, so the placeholders are filled in here, for the
        // command and the expected message alike. The command is split on spaces afterwards, so
        // the temporary path must contain none.
        string Named(string text) => text.Replace("{file}", file).Replace("{data}", data);

        var (exit, lines, problems) = HostProcess.Run(Named(command).Split(' '));

        Assert.Equal(1, exit);
        Assert.Empty(lines);
        Assert.StartsWith(Named(told), Assert.Single(problems.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal("", File.ReadAllText(file));
    }

    [Fact]
    public void A_home_that_cannot_be_made_stops_only_a_run_that_needs_the_default_data_folder()
    {
        // The null removes XDG_DATA_HOME from the child, so the default folder follows HOME: /proc
        // leads to /proc/.local/share/ulvenca-run.
        var home = new Dictionary<string, string?> { ["HOME"] = "/proc", ["XDG_DATA_HOME"] = null };
        var data = Path.Combine(_root, "data");

        var help = HostProcess.RunWith(home, "--help");
        var given = HostProcess.RunWith(home, "play", "--data", data, "--frames", "60");
        var missing = HostProcess.RunWith(home, "play", "--frames", "60");

        Assert.Equal(0, help.Exit);
        Assert.Equal(HostOptions.Usage.Split('\n'), help.Lines[..2]);
        Assert.Equal((0, $"state: {data} (level 1, 0 coins); backend: embedded"), (given.Exit, given.Lines[0]));
        Assert.Equal(1, missing.Exit);
        Assert.Empty(missing.Lines);
        Assert.StartsWith("data folder /proc/.local/share/ulvenca-run cannot be made: ",
            Assert.Single(missing.Problems.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }
}
