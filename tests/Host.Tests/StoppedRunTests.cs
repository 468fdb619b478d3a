using System.Globalization;
using System.Text.RegularExpressions;

namespace Host.Tests;

/// A run stopped mid-race, by the operator (SIGINT, SIGTERM) or by the system (SIGKILL): the next
/// run goes on at the level in play with the coins the stopped run held.
public sealed partial class StoppedRunTests : IDisposable
{
    private const int SigInt = 2;
    private const int SigKill = 9;
    private const int SigTerm = 15;

    private readonly string _data = Directory.CreateTempSubdirectory("host-stopped-").FullName;

    [GeneratedRegex(@"^== (Level \d+) - race 1 ==")]
    private static partial Regex LevelLine();

    [GeneratedRegex(@"^  -> (next level|replay) \((\d+) coins\)$")]
    private static partial Regex LeaveLine();

    [GeneratedRegex(@" for (\d+) coins$")]
    private static partial Regex SpendLine();

    [GeneratedRegex(@"^state: (.+) \((level \d+), (\d+) coins\); backend: embedded$")]
    private static partial Regex StartLine();

    [GeneratedRegex(@"^levels played: \d+, wins: \d+, losses: \d+, coins: (\d+), dravels: \d+$")]
    private static partial Regex TallyLine();

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Theory]
    [InlineData(SigInt, "SIGINT")]
    [InlineData(SigTerm, "SIGTERM")]
    [InlineData(SigKill, null)]
    public void A_run_stopped_in_the_middle_of_a_race_goes_on_next_time_at_that_level_with_the_coins_it_held(int signal, string? told)
    {
        IReadOnlyList<string> lines;
        int exit;
        string problems;
        // Held as the fifth race starts, so the signal comes in that race however late the test reads the line;
        // the signal itself lets the run go on.
        using (var run = RunningHost.StartHeldAt("  go!", FifthRaceStart(), "play", "--data", _data, "--seed", "2", "--levels", "30"))
        {
            var left = 0;
            Assert.True(run.WaitFor(l => LeaveLine().IsMatch(l) && ++left == 4), "The run ended before its fourth level.");
            Assert.True(run.WaitFor(l => l == "  go!"), "The fifth race never started.");
            run.Signal(signal);
            (exit, lines, problems) = run.Finish();
        }

        var inPlay = lines.Last(l => LevelLine().IsMatch(l));
        var lastLeave = lines.ToList().FindLastIndex(l => LeaveLine().IsMatch(l));
        Assert.True(lines.ToList().IndexOf(inPlay) > lastLeave, "The run was stopped after the race had ended.");
        var held = Number(LeaveLine().Match(lines[lastLeave]).Groups[2].Value)
            - lines.Skip(lastLeave + 1).Select(l => SpendLine().Match(l)).Where(m => m.Success).Sum(m => Number(m.Groups[1].Value));
        if (told != null)
        {
            Assert.Equal(0, exit);
            Assert.Contains("stopped by " + told, lines);
            Assert.Equal(held, Number(TallyLine().Match(lines[^1]).Groups[1].Value));
            // The quit path of the boot ran: the progress tracker wrote its records as on a pause.
            Assert.True(HostProcess.HasStored(_data, "ProgressData"));
            Assert.DoesNotContain("[exception]", problems);
        }
        else
        {
            Assert.NotEqual(0, exit);
        }

        var next = HostProcess.Play(_data, "--seed", "2", "--levels", "1", "--frames", "600").Lines;
        var start = StartLine().Match(next[0]);
        Assert.True(start.Success, next[0]);
        Assert.Equal(_data, start.Groups[1].Value);
        Assert.Equal(LevelLine().Match(inPlay).Groups[1].Value.ToLowerInvariant(), start.Groups[2].Value);
        Assert.Equal(held, Number(start.Groups[3].Value));
        Assert.Contains(inPlay, next);
        Assert.DoesNotContain("privacy policy: accepted", next);
    }

    /// The start of the race after the fourth level was left.
    private static Func<string, bool> FifthRaceStart()
    {
        var left = 0;
        return l => (LeaveLine().IsMatch(l) ? ++left : left) == 4 && l == "  go!";
    }

    private static int Number(string text) => int.Parse(text, CultureInfo.InvariantCulture);
}
