namespace Host.Tests;

/// The main job against a backend-server that comes up after the run began.
public sealed class LateBackendTests : OutageRun
{
    /// The device used to log in only with the progress refresh five minutes in.
    [Fact]
    public void The_run_logs_in_once_the_backend_is_up_tells_that_it_answers_and_ends_showing_its_balance()
    {
        var folder = Folder(balance: 100);
        IReadOnlyList<string> lines;
        Func<string, bool> notAnswering = l => l.StartsWith($"[backend] {Address} is not answering");
        using (var run = Start(seconds: 40, stopAt: notAnswering))
        {
            Assert.True(run.WaitFor(notAnswering), "The run never tried the backend.");
            using var server = StartServer(folder);
            run.Continue();
            lines = Finish(run);
        }

        Assert.Equal(
            [$"[backend] {Address} is not answering", $"[backend] {Address} answers again"],
            lines.Where(l => l.StartsWith("[backend] ")).Select(l => l.Split(" (")[0]));
        Assert.Equal(100, Shown(lines));
        Assert.Equal(100, HeldOnServer(folder).Balance);
    }
}
