namespace Host.Tests;

/// The main job against a backend-server that is replaced by one on an empty data folder mid-run.
public sealed class ReplacedBackendTests : OutageRun
{
    /// The device used to go on showing the old account's 100 Dravels on the new account.
    [Fact]
    public void The_run_lands_on_a_new_account_and_ends_showing_what_that_account_holds()
    {
        var first = Folder(balance: 100);
        var second = Folder();
        IReadOnlyList<string> lines;
        var server = StartServer(first);
        try
        {
            Func<string, bool> go = l => l == "  go!";
            using var run = Start(seconds: 60, stopAt: go);
            // The menu comes only after the first login and the wallet: the device shows 100 by now.
            Assert.True(run.WaitFor(go), "The first race never started.");
            server.Dispose();
            server = StartServer(second);
            run.Continue();
            lines = Finish(run);
        }
        finally
        {
            server.Dispose();
        }

        var (player, balance) = HeldOnServer(second);
        Assert.NotEqual(PlayerIn(first), player);
        Assert.Equal(balance, Shown(lines));
    }
}
