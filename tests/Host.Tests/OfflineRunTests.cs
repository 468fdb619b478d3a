using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Backend.Local;

namespace Host.Tests;

/// The main job with a backend nobody answers: the rewards it earns cannot be claimed, yet the run
/// plays its levels to the tally, and a killed run keeps the rewards progress of its finished levels.
public sealed partial class OfflineRunTests : IDisposable
{
    private const int SigKill = 9;

    private readonly string _data = Directory.CreateTempSubdirectory("host-offline-run-").FullName;
    private readonly string _address = $"http://127.0.0.1:{StubHttpServer.FreePort()}";


    [GeneratedRegex(@"^claim (\w+) failed again; closing the progress window and playing on$")]
    private static partial Regex GiveUpLine();

    [GeneratedRegex(@"^claimed \w+: \+(\d+) dravels$")]
    private static partial Regex ClaimLine();

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// Eleven levels offline fill the first two steps of the finish-levels achievement; back online,
    /// the claim of the first step leaves the second waiting in the same row.
    [Fact]
    public void Back_online_the_run_claims_what_it_earned_offline_and_tells_each_reward_the_backend_paid_once()
    {
        Assert.Equal(0, HostProcess.Play(_data, "--seed", "1", "--levels", "11", "--backend", _address).Exit);

        var (exit, lines, problems) = HostProcess.Play(_data, "--seed", "1", "--levels", "1");

        Assert.Equal(0, exit);
        Assert.DoesNotContain("[exception]", problems);
        var claims = lines.Select(l => ClaimLine().Match(l)).Where(m => m.Success).ToList();
        Assert.Equal(3, claims.Count);
        var told = claims.Sum(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        Assert.Equal(told, TallyLine.Of(lines[^1]).Dravels);
        using var profile = JsonDocument.Parse(HostProcess.StoredText(_data, "PlayfabProfile"));
        var player = profile.RootElement.GetProperty("info").GetProperty("AccountInfo").GetProperty("PlayFabId").GetString()!;
        using var backend = new LocalBackend(new LocalBackendOptions { DataDirectory = Path.Combine(_data, "backend") });
        Assert.Equal(told, backend.GetBalance(player, ServiceFunctions.CreditsCurrency));
    }

    [Fact]
    public void An_eight_level_offline_run_tries_each_failing_claim_twice_a_visit_and_ends_with_the_tally()
    {
        var (exit, lines, problems) = HostProcess.Play(_data, "--seed", "1", "--levels", "8", "--backend", _address, "--frames", "200000");

        Assert.Equal(0, exit);
        Assert.Equal("quit", lines[^2]);
        Assert.Equal(8, TallyLine.Of(lines[^1]).Played);
        // A reward waited from some level on; each visit tried its claim twice, then left.
        var visits = lines.Count(l => GiveUpLine().IsMatch(l));
        Assert.InRange(visits, 1, 8);
        Assert.InRange(lines.Count(l => l.StartsWith("pop-up \"", StringComparison.Ordinal) && l.EndsWith("\": OK", StringComparison.Ordinal)), 2 * visits, 2 * visits + 8);
        Assert.DoesNotContain("[exception]", problems);
    }

    [Fact]
    public void A_killed_offline_run_keeps_the_rewards_progress_of_its_finished_levels_for_the_next_start()
    {
        int won;
        // Held as the fifth race starts, so the kill comes before that level can end however late the test reads the line.
        var wins = 0;
        Func<string, bool> fifthRace = l => (l.StartsWith("  -> next level", StringComparison.Ordinal) ? ++wins : wins) == 4 && l == "  go!";
        using (var run = RunningHost.StartHeldAt("  go!", fifthRace, "play", "--data", _data, "--seed", "2", "--levels", "30", "--backend", _address))
        {
            won = 0;
            Assert.True(run.WaitFor(l => l.StartsWith("  -> next level", StringComparison.Ordinal) && ++won == 4), "The run ended before its fourth win.");
            Assert.True(run.WaitFor(l => l == "  go!"), "The fifth race never started.");
            run.Signal(SigKill);
            run.Finish();
        }
        Assert.Equal(won, FinishedLevels());

        // The next start reads those records: it writes them back as it quits, not fresh ones.
        var (exit, _, _) = HostProcess.Play(_data, "--seed", "2", "--levels", "1", "--backend", _address, "--frames", "300");
        Assert.Equal(0, exit);
        Assert.Equal(won, FinishedLevels());
    }

    // The finish-levels achievement's first step in the device's records (five levels fill it).
    private int FinishedLevels()
    {
        Assert.True(HostProcess.HasStored(_data, "ProgressData"), "No progress records on the device.");
        using var records = JsonDocument.Parse(HostProcess.StoredText(_data, "ProgressData"));
        var achievement = records.RootElement.GetProperty("achievements").EnumerateArray()
            .Single(a => a.GetProperty("id").GetString() == "achievement_finish_levels");
        return achievement.GetProperty("steps")[0].GetProperty("progress").GetInt32();
    }
}
