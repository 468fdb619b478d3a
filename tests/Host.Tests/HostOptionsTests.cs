using Host;

namespace Host.Tests;

public sealed class HostOptionsTests
{
    [Fact]
    public void Parses_every_option()
    {
        var options = HostOptions.Parse(["play", "--data", "/tmp/x", "--seed", "7", "--levels", "5", "--realtime", "--frames", "30", "--backend", "http://127.0.0.1:5080",
            "--screens", "/tmp/shots"]);

        Assert.Equal("/tmp/x", options.DataPath);
        Assert.Equal(7, options.Seed);
        Assert.Equal(5, options.Levels);
        Assert.True(options.RealTime);
        Assert.Equal(30, options.Frames);
        Assert.Equal("http://127.0.0.1:5080", options.BackendUrl);
        Assert.Equal("/tmp/shots", options.ScreensPath);
    }

    [Fact]
    public void Defaults_run_as_fast_as_possible_without_a_frame_budget()
    {
        var options = HostOptions.Parse(["play"]);

        Assert.False(options.RealTime);
        Assert.Null(options.Frames);
        Assert.Equal(3, options.Levels);
        Assert.EndsWith("ulvenca-run", options.DataPath);
        Assert.Null(options.ScreensPath);
    }

    [Theory]
    [InlineData(new string[0], "missing command")]
    [InlineData(new[] { "fly" }, "unknown command 'fly'")]
    [InlineData(new[] { "play", "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "play", "--frames", "many" }, "--frames needs an integer, not 'many'")]
    [InlineData(new[] { "play", "--frames", "-1" }, "--frames must not be negative")]
    [InlineData(new[] { "play", "--levels", "0" }, "--levels must be at least 1")]
    [InlineData(new[] { "play", "--fast" }, "unknown option '--fast'")]
    [InlineData(new[] { "play", "--screens" }, "--screens needs a value")]
    [InlineData(new[] { "play", "--backend", "file:///etc/passwd" }, "--backend needs an http or https address, not 'file:///etc/passwd'")]
    public void Bad_arguments_say_what_is_wrong(string[] args, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => HostOptions.Parse(args));
        Assert.Equal(message, error.Message);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("help")]
    public void Asked_for_help_the_host_prints_its_usage_and_what_each_option_does_and_exits_zero(string word)
    {
        Assert.Equal("help", HostOptions.Parse([word]).Command);

        var (exit, lines, problems) = HostProcess.Run(word);

        Assert.Equal(0, exit);
        Assert.Equal(HostOptions.Usage, lines[0]);
        Assert.All(new[] { "--data", "--seed", "--levels", "--realtime", "--frames", "--backend" },
            option => Assert.Contains(lines, l => l.StartsWith(option + " ")));
        Assert.Empty(problems);
    }
}
