using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Platform.Backend.Local;

namespace Host.Tests;

/// The main job against a backend-server that comes up after the run began, and one that is
/// replaced by an empty one mid-run: the run logs in by itself, tells when the backend answers
/// again, and ends showing the balance the server holds.
public sealed partial class BackendOutageTests : IDisposable
{
    private const string TitleId = "7F2A1";

    private readonly string _data = Directory.CreateTempSubdirectory("host-outage-").FullName;
    private readonly List<string> _folders = [];

    [GeneratedRegex(@"^levels played: \d+, wins: \d+, losses: \d+, coins: \d+, dravels: (\d+)$")]
    private static partial Regex TallyLine();

    public void Dispose()
    {
        Directory.Delete(_data, recursive: true);
        foreach (var folder in _folders) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_backend_that_comes_up_after_the_run_began_is_logged_in_to_and_the_run_ends_showing_its_balance()
    {
        var port = LoopbackServer.FreePort();
        var address = $"http://127.0.0.1:{port}";
        var folder = Folder();
        IReadOnlyList<string> lines;
        // Three levels take some two minutes of game time; the run has four. The device used to log
        // in only with the progress refresh five minutes in.
        using (var run = RunningHost.Start("play", "--data", _data, "--backend", address, "--seed", "5", "--levels", "3", "--frames", "15000"))
        {
            Assert.True(run.WaitFor(l => l.StartsWith($"[backend] {address} is not answering")), "The run never tried the backend.");
            using var server = BackendServerProcess.Start(folder, port, "--title", TitleId);
            (var exit, lines, var problems) = run.Finish();
            Assert.Equal(0, exit);
            Assert.DoesNotContain("[exception]", problems);
        }

        Assert.Equal(
            [$"[backend] {address} is not answering", $"[backend] {address} answers again"],
            lines.Where(l => l.StartsWith("[backend] ")).Select(l => l.Split(" (")[0]));
        // The pilot got its claim paid and quit: the run did not end on the frame budget.
        Assert.Equal("quit", lines[^2]);
        var shown = Dravels(lines);
        Assert.True(shown > 0, lines[^1]);
        Assert.Equal(shown, HeldOnServer(folder));
    }

    [Fact]
    public void A_backend_replaced_by_an_empty_one_mid_run_gets_the_runs_claims_and_the_run_shows_what_it_holds()
    {
        var port = LoopbackServer.FreePort();
        var address = $"http://127.0.0.1:{port}";
        var second = Folder();
        IReadOnlyList<string> lines;
        var first = BackendServerProcess.Start(Folder(), port, "--title", TitleId);
        try
        {
            using var run = RunningHost.Start("play", "--data", _data, "--backend", address, "--seed", "5", "--levels", "6", "--frames", "30000");
            Assert.True(run.WaitFor(l => l.StartsWith("claimed ")), "The run made no claim on the first backend.");
            first.Dispose();
            using var replaced = BackendServerProcess.Start(second, port, "--title", TitleId);
            (var exit, lines, var problems) = run.Finish();
            Assert.Equal(0, exit);
            Assert.DoesNotContain("[exception]", problems);
        }
        finally
        {
            first.Dispose();
        }

        Assert.Equal("quit", lines[^2]);
        var claimed = lines.SkipWhile(l => !l.StartsWith("claimed ")).Skip(1).Where(l => l.StartsWith("claimed ")).ToList();
        Assert.NotEmpty(claimed);
        // The empty backend's new account starts at 0: every Dravel shown is a claim made after the swap.
        var paid = claimed.Sum(l => int.Parse(Regex.Match(l, @"\+(\d+) dravels$").Groups[1].Value, CultureInfo.InvariantCulture));
        var shown = Dravels(lines);
        Assert.Equal(paid, shown);
        Assert.Equal(shown, HeldOnServer(second));
    }

    private string Folder()
    {
        var folder = Directory.CreateTempSubdirectory("host-outage-server-").FullName;
        _folders.Add(folder);
        return folder;
    }

    private static int Dravels(IReadOnlyList<string> lines)
    {
        var tally = TallyLine().Match(lines[^1]);
        Assert.True(tally.Success, lines[^1]);
        return int.Parse(tally.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// The balance of the run's player, as the stopped server's data folder holds it; the player
    /// must be known there.
    private int HeldOnServer(string folder)
    {
        var profile = JsonDocument.Parse(HostProcess.StoredText(_data, "PlayfabProfile")).RootElement;
        var player = profile.GetProperty("info").GetProperty("AccountInfo").GetProperty("PlayFabId").GetString()!;
        using var server = new LocalBackend(new LocalBackendOptions { TitleId = TitleId, DataDirectory = folder });
        Assert.NotEmpty(server.GetPlayerEvents(player));
        return server.GetBalance(player, ServiceFunctions.CreditsCurrency);
    }
}
