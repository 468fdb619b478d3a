using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Host;

namespace Bench;

/// The SDK's start-up in fresh processes (cold: the first start-up of a process, with every
/// first-use cost) next to the runtime's own start (a console program that prints one line), both
/// timed alike from outside, round after round: from just before the process starts to its line
/// (the console program's "hello", the SDK child's once Velmoranth.Init has reached Initialized),
/// the exit not included. Beside them, the in-process part (Init to Initialized, from a stopwatch
/// in the child once the runtime, the world and the backend's database are up) and the same
/// start-up repeated in one process (warm). Set-up as in SdkBench, the consent accepted with one
/// click, the connection checked. Each process starts its JIT profile as the main job does: the
/// first process of a fresh folder has none yet, the later ones find the one their predecessor
/// left. Wall time, frames stepped as the main job steps them. With --compare-backend-warm-up, each
/// round also starts one process without the host's backend warm-up, to see whether it still pays.
/// dotnet run -c Release --project bench -- boot-cold [--processes 10] [--warm 10] [--compare-backend-warm-up]
internal static class ColdBoot
{
    private const string WithoutWarmUp = "--without-backend-warm-up";

    private sealed record Boot(double Whole, double InProcess, List<double> Warm);

    public static int Run(string[] args)
    {
        if (args.Contains("--child"))
        {
            if (args.Contains(WithoutWarmUp)) TurnOffBackendWarmUp();
            return Child(args[Array.IndexOf(args, "--child") + 1], Args.Int(args, "--warm", 0, least: 0));
        }
        var processes = Args.Int(args, "--processes", 10);
        var warmRuns = Args.Int(args, "--warm", 10, least: 0);
        var compare = args.Contains("--compare-backend-warm-up");
        var profile = Directory.CreateTempSubdirectory("boot-cold-").FullName;
        // Its own JIT profile: a run without the warm-up compiles, and so records, other methods.
        var profileWithout = Directory.CreateTempSubdirectory("boot-cold-").FullName;
        try
        {
            var loadBefore = LoadAverage();
            var runtime = new List<double>();
            var boots = new List<Boot>();
            var without = new List<Boot>();
            var first = BootProcess(profile, 0, warmUp: true);
            var firstWithout = compare ? BootProcess(profileWithout, 0, warmUp: false) : null;
            for (var i = 0; i < processes; i++)
            {
                runtime.Add(Hello());
                // In turns, so neither kind always starts right after the other.
                if (compare && i % 2 == 1) without.Add(BootProcess(profileWithout, 0, warmUp: false));
                boots.Add(BootProcess(profile, i == 0 ? warmRuns : 0, warmUp: true));
                if (compare && i % 2 == 0) without.Add(BootProcess(profileWithout, 0, warmUp: false));
            }
            var baseline = Stats.Median(runtime);
            var whole = boots.Select(b => b.Whole).ToList();
            var inProcess = boots.Select(b => b.InProcess).ToList();
            var warm = boots.SelectMany(b => b.Warm).ToList();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0} rounds of fresh processes, each timed from outside from just before its start to its line, exit not included; {1} cores, load average {2} before, {3} after",
                processes, Environment.ProcessorCount, loadBefore, LoadAverage()));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "runtime's own start (a console program, to its one line): median {0:0.0} ms (min {1:0.0}, max {2:0.0})",
                baseline, runtime.Min(), runtime.Max()));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "SDK start, whole process to Initialized, with an earlier start's JIT profile: median {0:0.0} ms (min {1:0.0}, max {2:0.0}) = {3:0.00} x the runtime's start (median of the rounds' ratios; goal 2.5)",
                Stats.Median(whole), whole.Min(), whole.Max(), Stats.Median(whole.Zip(runtime, (b, r) => b / r))));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "SDK start, whole process to Initialized, first process (no JIT profile yet): {0:0.0} ms = {1:0.00} x the runtime's median start",
                first.Whole, first.Whole / baseline));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "  of which in process, Init to Initialized once the runtime, world and backend's database are up: median {0:0.0} ms (min {1:0.0}, max {2:0.0}) with the profile; {3:0.0} ms in the first process",
                Stats.Median(inProcess), inProcess.Min(), inProcess.Max(), first.InProcess));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "Init to Initialized, warm (repeated in one process): median {0:0.0} ms (min {1:0.0}, max {2:0.0}, {3} start-ups; goal 10 ms)",
                Stats.Median(warm.DefaultIfEmpty()), warm.DefaultIfEmpty().Min(), warm.DefaultIfEmpty().Max(), warm.Count));
            if (firstWithout != null) TellWithout(boots, without, first, firstWithout);
        }
        finally
        {
            Directory.Delete(profile, recursive: true);
            Directory.Delete(profileWithout, recursive: true);
        }
        return 0;
    }

    // The same start without the host's backend warm-up, round by round beside the one with it.
    private static void TellWithout(List<Boot> with, List<Boot> without, Boot first, Boot firstWithout)
    {
        var whole = without.Select(b => b.Whole).ToList();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "without the backend warm-up, same rounds, in turns, a JIT profile of its own: whole process median {0:0.0} ms (min {1:0.0}, max {2:0.0}), in process median {3:0.0} ms; first process {4:0.0} ms",
            Stats.Median(whole), whole.Min(), whole.Max(), Stats.Median(without.Select(b => b.InProcess)), firstWithout.Whole));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "with the warm-up over without, median of the rounds' ratios: whole process {0:0.000} x, in process {1:0.000} x; faster with it in {2} of {3} rounds; first process {4:0.000} x",
            Stats.Median(with.Zip(without, (a, b) => a.Whole / b.Whole)), Stats.Median(with.Zip(without, (a, b) => a.InProcess / b.InProcess)),
            with.Zip(without).Count(p => p.First.Whole < p.Second.Whole), without.Count, first.Whole / firstWithout.Whole));
    }

    // The host has no switch for it (it is not the player's to choose); the once-per-process flag is set ahead.
    private static void TurnOffBackendWarmUp()
    {
        var started = typeof(HostBackend).Assembly.GetType("Host.BackendWarmUp")?.GetField("_started", BindingFlags.NonPublic | BindingFlags.Static)
            ?? throw new InvalidOperationException("The host's backend warm-up has no once-per-process flag to set: " + WithoutWarmUp + " needs mending.");
        started.SetValue(null, 1);
    }

    private static int Child(string profile, int warmRuns)
    {
        StartUp(profile);
        for (var i = 0; i < warmRuns; i++) StartUp(null);
        return 0;
    }

    // As the main job does, the JIT profile starts once the world and the backend are up. The line
    // is written before the tear-down: the first one is what the parent's clock waits for.
    private static void StartUp(string? profile)
    {
        using var start = new SdkStart();
        if (profile != null) StartupJit.Start(profile);
        var clock = Stopwatch.StartNew();
        start.Run();
        Console.WriteLine(clock.Elapsed.TotalMilliseconds.ToString("0.000", CultureInfo.InvariantCulture));
    }

    // One fresh process: its start to Initialized from outside, Init to Initialized inside, then the repeated ones.
    private static Boot BootProcess(string profile, int warmRuns, bool warmUp)
    {
        string[] args = ["boot-cold", "--child", profile, "--warm", warmRuns.ToString(CultureInfo.InvariantCulture)];
        var (whole, lines) = ChildProcess.TimedLines(ChildProcess.Self(warmUp ? args : [.. args, WithoutWarmUp]));
        var times = lines.Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToList();
        return new Boot(whole, times[0], times.Skip(1).ToList());
    }

    // The console program beside this one, from its start to its line.
    private static double Hello()
    {
        var (elapsed, lines) = ChildProcess.TimedLines(ChildProcess.Start("Hello"));
        if (lines is not ["hello"]) throw new InvalidOperationException("The console program said: " + string.Join(" / ", lines));
        return elapsed;
    }

    // The machine's load over the last minute, as the measurement's context; "?" where it cannot be read.
    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "?";
        }
    }
}
