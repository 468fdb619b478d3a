/*
 * Checks how HostOptions.Parse turns arguments into options, which defaults it fills in and the
 * exact message it throws for arguments it refuses. The help test also starts the host through
 * HostProcess, to see what reaches the user's terminal; the others stay in this process. The paths
 * and addresses in the arguments are only compared as values or text, so nothing has to exist
 * behind them.
 */
using Engine;

namespace Host.Tests;

public sealed class HostOptionsTests
{
    [Fact]
    public void Parses_every_option()
    {
        // Both --screens and --screen are given, one a folder and the other a size, so a parser
        // that matched by prefix would mix them up.
        var options = HostOptions.Parse(["play", "--data", "/tmp/x", "--seed", "7", "--levels", "5", "--realtime", "--frames", "30", "--backend", "http://127.0.0.1:5080",
            "--screens", "/tmp/shots", "--language", "ru", "--screen", "1440x1080"]);

        Assert.Equal("/tmp/x", options.DataPath);
        Assert.Equal(7, options.Seed);
        Assert.Equal(5, options.Levels);
        Assert.True(options.RealTime);
        Assert.Equal(30, options.Frames);
        Assert.Equal("http://127.0.0.1:5080", options.BackendUrl);
        Assert.Equal("/tmp/shots", options.ScreensPath);
        Assert.Equal(SystemLanguage.Russian, options.Language);
        Assert.Equal((1440, 1080), options.Screen);
    }

    [Fact]
    public void Screens_writes_to_its_out_folder_and_plays_in_a_fresh_data_folder_unless_given_one()
    {
        var fresh = HostOptions.Parse(["screens", "--out", "/tmp/out", "--language", "en", "--screen", "720x1280"]);
        var given = HostOptions.Parse(["screens", "--out", "/tmp/out", "--data", "/tmp/x"]);

        Assert.Equal(("screens", "/tmp/out", SystemLanguage.English, (720, 1280)), (fresh.Command, fresh.OutPath, fresh.Language, fresh.Screen!.Value));
        Assert.True(fresh.TemporaryData);
        // Parsing only picks the name of the fresh folder. Were it created here, it would be left
        // behind, as this class cleans nothing up.
        Assert.False(Directory.Exists(fresh.DataPath));
        Assert.Equal(("/tmp/x", false), (given.DataPath, given.TemporaryData));
    }

    [Fact]
    public void Defaults_run_as_fast_as_possible_without_a_frame_budget()
    {
        var options = HostOptions.Parse(["play"]);

        Assert.False(options.RealTime);
        Assert.Null(options.Frames);
        Assert.Equal(3, options.Levels);
        // Only the end is compared, because the start of the path depends on the user's home.
        Assert.EndsWith("ulvenca-run", options.DataPath);
        Assert.Null(options.ScreensPath);
    }

    /// <summary>
    /// An empty value counts as a missing one. A value that starts with a dash is still taken as
    /// the value: -1 is read as an integer and then refused by range, and -5x10 is refused as a
    /// size, not as an unknown option.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "missing command")]
    [InlineData(new[] { "fly" }, "unknown command 'fly'")]
    [InlineData(new[] { "play", "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "play", "--frames", "many" }, "--frames needs an integer, not 'many'")]
    [InlineData(new[] { "play", "--frames", "-1" }, "--frames must not be negative")]
    [InlineData(new[] { "play", "--levels", "0" }, "--levels must be at least 1")]
    [InlineData(new[] { "play", "--fast" }, "unknown option '--fast'")]
    [InlineData(new[] { "play", "--screens" }, "--screens needs a value")]
    [InlineData(new[] { "play", "--data", "" }, "--data needs a value")]
    [InlineData(new[] { "screens", "--out", "" }, "--out needs a value")]
    [InlineData(new[] { "play", "--backend", "file:///etc/passwd" }, "--backend needs an http or https address, not 'file:///etc/passwd'")]
    [InlineData(new[] { "play", "--language", "de" }, "--language needs en or ru, not 'de'")]
    [InlineData(new[] { "play", "--screen", "1080" }, "--screen needs a size such as 1080x1920, not '1080'")]
    [InlineData(new[] { "play", "--screen", "0x1920" }, "--screen needs a size such as 1080x1920, not '0x1920'")]
    [InlineData(new[] { "play", "--screen", "-5x10" }, "--screen needs a size such as 1080x1920, not '-5x10'")]
    [InlineData(new[] { "play", "--out", "/tmp/out" }, "play takes no --out (its pictures go to --screens DIR)")]
    [InlineData(new[] { "screens" }, "screens needs --out DIR")]
    [InlineData(new[] { "screens", "--out", "/tmp/out", "--levels", "2" }, "screens takes no --levels")]
    public void Bad_arguments_say_what_is_wrong(string[] args, string message)
    {
        // Assert.Throws accepts this exact type and no derived one. The message must also match in
        // full, so the exception cannot carry a parameter name, which .NET would append to it.
        var error = Assert.Throws<ArgumentException>(() => HostOptions.Parse(args));
        Assert.Equal(message, error.Message);
    }

    /// <summary>
    /// Help wins wherever it stands: "screens --help" has no --out, yet it is not refused for that.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("help")]
    [InlineData("play --help")]
    [InlineData("screens --help")]
    [InlineData("play --seed 3 -h")]
    public void Asked_for_help_the_host_prints_its_usage_and_what_each_option_does_and_exits_zero(string command)
    {
        var args = command.Split(' ');
        Assert.Equal("help", HostOptions.Parse(args).Command);

        var (exit, lines, problems) = HostProcess.Run(args);

        Assert.Equal(0, exit);
        Assert.Equal(HostOptions.Usage.Split('\n'), lines[..2]);
        // The trailing space matters: without it, the line for --screens would also satisfy the
        // search for --screen.
        Assert.All(new[] { "--data", "--seed", "--levels", "--realtime", "--frames", "--backend", "--screens", "--language", "--screen", "--out" },
            option => Assert.Contains(lines, l => l.StartsWith(option + " ")));
        Assert.Empty(problems);
    }
}
