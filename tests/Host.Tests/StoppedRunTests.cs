using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Backend.Local;

namespace Host.Tests;

/// A run stopped mid-race, by the operator (SIGINT, SIGTERM, SIGQUIT), a closed terminal (SIGHUP) or
/// by the system (SIGKILL): the next run goes on at the level in play with the coins the stopped run held.
public sealed partial class StoppedRunTests : IDisposable
{
    private const int SigHup = 1;
    private const int SigInt = 2;
    private const int SigQuit = 3;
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

    [GeneratedRegex(@"^shop: speed (\d+) for \d+ coins$")]
    private static partial Regex SpeedLine();

    [GeneratedRegex(@"^claimed \S+: \+(\d+) dravels$")]
    private static partial Regex ClaimLine();


    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Theory]
    [InlineData(SigInt, "SIGINT")]
    [InlineData(SigTerm, "SIGTERM")]
    [InlineData(SigHup, "SIGHUP")]
    [InlineData(SigQuit, "SIGQUIT")]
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

        var (inPlay, held) = InPlay(lines);
        if (told != null)
        {
            Assert.Equal(0, exit);
            Assert.Contains("stopped by " + told, lines);
            Assert.Equal(held, TallyLine.Of(lines[^1]).Coins);
            // The quit path of the boot ran: the progress tracker wrote its records as on a pause.
            Assert.True(HostProcess.HasStored(_data, "ProgressData"));
            Assert.DoesNotContain("[exception]", problems);
        }
        else
        {
            Assert.NotEqual(0, exit);
        }
        GoesOnNextTimeAt(inPlay, held);
    }

    [Fact]
    public async Task A_run_whose_terminal_is_closed_in_the_middle_of_a_race_quits_as_the_application_does_and_goes_on_next_time_there()
    {
        var lines = new List<string>();
        using var terminal = Terminal.Open();
        // The run's output and problems on the terminal, its input a pipe for letting go of the races it is held at.
        var host = HostProcess.StartInfo(["play", "--data", _data, "--seed", "2", "--levels", "30"]);
        var start = new ProcessStartInfo("sh") { RedirectStandardInput = true, WorkingDirectory = host.WorkingDirectory };
        foreach (var arg in new[] { "-c", "exec \"$@\" >\"$0\" 2>&1", terminal.Path, host.FileName }.Concat(host.ArgumentList)) start.ArgumentList.Add(arg);
        start.Environment[HeldOutput.Variable] = "  go!";
        using var run = Process.Start(start)!;
        try
        {
            var fifthRace = FifthRaceStart();
            var reading = Task.Factory.StartNew(() =>
            {
                while (terminal.ReadLine() is { } line)
                {
                    lines.Add(line);
                    if (fifthRace(line)) return;
                    if (line != "  go!") continue;
                    run.StandardInput.WriteLine();
                    run.StandardInput.Flush();
                }
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            // A run that hangs is ended, which ends the reading too.
            if (await Task.WhenAny(reading, Task.Delay(TimeSpan.FromMinutes(5))) != reading) run.Kill(entireProcessTree: true);
            Assert.True(lines.Count > 0 && lines[^1] == "  go!", "The fifth race never started.");

            // The window closed: the terminal goes, then the hang-up comes.
            terminal.Dispose();
            RunningHost.Signal(run, SigHup);
            Assert.True(run.WaitForExit(TimeSpan.FromMinutes(5)), "The run did not end.");
        }
        finally
        {
            if (!run.HasExited) run.Kill(entireProcessTree: true);
        }

        Assert.Equal(0, run.ExitCode);
        Assert.True(HostProcess.HasStored(_data, "ProgressData"));
        var (inPlay, held) = InPlay(lines);
        GoesOnNextTimeAt(inPlay, held);
    }

    [Theory]
    [InlineData(SigInt, "SIGINT")]
    [InlineData(SigTerm, "SIGTERM")]
    [InlineData(SigHup, "SIGHUP")]
    [InlineData(SigQuit, "SIGQUIT")]
    public void A_run_stopped_as_it_tells_its_start_quits_as_the_application_does_and_tells_its_tally(int signal, string told)
    {
        IReadOnlyList<string> lines;
        int exit;
        string problems;
        using (var run = RunningHost.StartHeldAt("state: ", l => StartLine().IsMatch(l), "play", "--data", _data, "--seed", "2"))
        {
            Assert.True(run.WaitFor(l => StartLine().IsMatch(l)), "The run never told its start.");
            run.Signal(signal);
            (exit, lines, problems) = run.Finish();
        }

        Assert.Equal(0, exit);
        Assert.Equal("stopped by " + told, lines[^2]);
        TallyLine.Of(lines[^1]);
        Assert.DoesNotContain("[exception]", problems);
    }

    /// The level in play when the run was stopped, and the coins it held then.
    private static (string Level, int Coins) InPlay(IReadOnlyList<string> lines)
    {
        var inPlay = lines.Last(l => LevelLine().IsMatch(l));
        var lastLeave = lines.ToList().FindLastIndex(l => LeaveLine().IsMatch(l));
        Assert.True(lines.ToList().IndexOf(inPlay) > lastLeave, "The run was stopped after the race had ended.");
        var held = Number(LeaveLine().Match(lines[lastLeave]).Groups[2].Value)
            - lines.Skip(lastLeave + 1).Select(l => SpendLine().Match(l)).Where(m => m.Success).Sum(m => Number(m.Groups[1].Value));
        return (inPlay, held);
    }

    private void GoesOnNextTimeAt(string inPlay, int held)
    {
        var (_, next, problems) = HostProcess.Play(_data, "--seed", "2", "--levels", "1", "--frames", "600");
        // A kill leaves the embedded database's log whole: it is not taken for one that lost commits.
        Assert.DoesNotContain("is behind", problems);
        var start = StartLine().Match(next[0]);
        Assert.True(start.Success, next[0]);
        Assert.Equal(_data, start.Groups[1].Value);
        Assert.Equal(LevelLine().Match(inPlay).Groups[1].Value.ToLowerInvariant(), start.Groups[2].Value);
        Assert.Equal(held, Number(start.Groups[3].Value));
        Assert.Contains(inPlay, next);
        Assert.DoesNotContain("privacy policy: accepted", next);
    }

    [Theory]
    [InlineData("  -> ")]
    [InlineData("shop: ")]
    [InlineData("claimed ")]
    public void A_run_killed_the_moment_it_tells_a_level_change_a_purchase_or_a_claim_has_it_on_disk(string told)
    {
        var lines = KilledAt(told);

        var last = lines[^1];
        Assert.StartsWith(told, last);
        var lastLeave = lines.ToList().FindLastIndex(l => LeaveLine().IsMatch(l));
        var coins = (lastLeave < 0 ? 0 : Number(LeaveLine().Match(lines[lastLeave]).Groups[2].Value))
            - lines.Skip(lastLeave + 1).Select(l => SpendLine().Match(l)).Where(m => m.Success).Sum(m => Number(m.Groups[1].Value));
        var level = Number(LevelLine().Match(lines.Last(l => LevelLine().IsMatch(l))).Groups[1].Value["Level ".Length..]);
        if (LeaveLine().Match(last) is { Success: true } leave && leave.Groups[1].Value == "next level") level++;
        Assert.Equal((level, coins), (HostProcess.Stored(_data, "Levels"), HostProcess.Stored(_data, "coins", 0)));
        if (SpeedLine().Match(last) is { Success: true } speed)
            Assert.Equal(Number(speed.Groups[1].Value), HostProcess.Stored(_data, "speedUpgradedTimes"));

        var dravels = lines.Select(l => ClaimLine().Match(l)).Where(m => m.Success).Sum(m => Number(m.Groups[1].Value));
        using var profile = JsonDocument.Parse(HostProcess.StoredText(_data, "PlayfabProfile"));
        var player = profile.RootElement.GetProperty("info").GetProperty("AccountInfo").GetProperty("PlayFabId").GetString()!;
        using var backend = new LocalBackend(new LocalBackendOptions { DataDirectory = Path.Combine(_data, "backend") });
        Assert.Equal(dravels, backend.GetBalance(player, ServiceFunctions.CreditsCurrency));
    }

    /// What the player answered once is not asked again: the next run plays a level and comes to
    /// the menu, where an unrated game asks for its rating again.
    [Theory]
    [InlineData("privacy policy: accepted", "privacy policy: ")]
    [InlineData("rate us: 4 stars", "rate us: ")]
    public void A_run_killed_the_moment_it_tells_a_one_time_answer_has_it_kept_and_is_not_asked_again(string told, string asked)
    {
        KilledAt(told);

        var (exit, next, _) = HostProcess.Play(_data, "--seed", "2", "--levels", "1");
        Assert.Equal(0, exit);
        Assert.Equal("quit", next[^2]);
        Assert.DoesNotContain(next, l => l.StartsWith(asked, StringComparison.Ordinal));
    }

    /// The lines of a run killed once it has written the first line that starts with told: held
    /// there, the run is where the line left it however late the test reads it.
    private IReadOnlyList<string> KilledAt(string told)
    {
        Func<string, bool> first = l => l.StartsWith(told, StringComparison.Ordinal);
        using var run = RunningHost.StartHeldAt(told, first, "play", "--data", _data, "--seed", "2", "--levels", "30");
        Assert.True(run.WaitFor(first), $"The run never told a line starting with \"{told}\".");
        run.Signal(SigKill);
        var (exit, lines, _) = run.Finish();
        Assert.NotEqual(0, exit);
        return lines;
    }

    /// The start of the race after the fourth level was left.
    private static Func<string, bool> FifthRaceStart()
    {
        var left = 0;
        return l => (LeaveLine().IsMatch(l) ? ++left : left) == 4 && l == "  go!";
    }

    private static int Number(string text) => int.Parse(text, CultureInfo.InvariantCulture);
}
