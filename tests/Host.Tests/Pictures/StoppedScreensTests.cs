using System.Diagnostics;

namespace Host.Tests.Pictures;

/// `host screens` stopped by the operator or a closed terminal ends as a played run does: it says
/// so and what it wrote, leaves no temporary folder behind, and its status is not 0.
public sealed class StoppedScreensTests : IDisposable
{
    private const int SigHup = 1;
    private const int SigInt = 2;
    private const int SigTerm = 15;
    private const int SigStop = 19;
    private const int SigCont = 18;
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(5);

    private readonly string _root = Directory.CreateTempSubdirectory("host-stopped-screens-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData(SigTerm, "SIGTERM")]
    [InlineData(SigInt, "SIGINT")]
    [InlineData(SigHup, "SIGHUP")]
    public async Task Stopped_after_its_first_picture_it_says_so_with_what_it_wrote_removes_its_data_and_exits_1(int signal, string told)
    {
        var shots = Path.Combine(_root, "shots");
        var temporary = Directory.CreateDirectory(Path.Combine(_root, "tmp")).FullName;
        Directory.CreateDirectory(shots);
        using var first = new ManualResetEventSlim();
        using var watcher = new FileSystemWatcher(shots, "*.png");
        watcher.Created += (_, _) => first.Set();
        watcher.Renamed += (_, _) => first.Set();
        watcher.EnableRaisingEvents = true;
        var start = HostProcess.StartInfo(["screens", "--out", shots]);
        start.Environment["TMPDIR"] = temporary;

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var problems = process.StandardError.ReadToEndAsync();
        Assert.True(first.Wait(Limit) || Directory.GetFiles(shots, "*.png").Length > 0, "No picture came.");
        // Held while the signal comes, so the tour is still under way when it sees it.
        RunningHost.Signal(process, SigStop);
        RunningHost.Signal(process, signal);
        RunningHost.Signal(process, SigCont);
        Assert.True(process.WaitForExit(Limit), "screens did not end.");

        var lines = (await output).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(1, process.ExitCode);
        var written = Directory.GetFiles(shots, "*.png").Length;
        Assert.Equal(["stopped by " + told, $"screens: {written} pictures and dumps in {shots}"], lines);
        Assert.InRange(written, 1, 26);
        Assert.DoesNotContain("Unhandled", await problems);
        Assert.Empty(Directory.GetDirectories(temporary, "ulvenca-screens-*"));
    }
}
