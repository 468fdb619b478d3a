using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using Host;

namespace Bench;

/// The start-up in fresh processes (cold: the first start-up of a process, with every first-use
/// cost) next to the runtime's own start (a console program that prints one line), all timed alike
/// from outside, round after round: the console program to its "hello"; the SDK child to its line,
/// written once Velmoranth.Init has reached Initialized (the exit not included); the host's
/// shortest real run (`play --frames 1` on a folder played before: world, backend, loader scene,
/// one frame, quit and save) from its start to its exit. Beside them, the SDK's in-process part
/// (Init to Initialized, from a stopwatch in the child once the runtime, the world and the
/// backend's database are up) and the same start-up repeated in one process (warm), and the
/// methods the runtime compiled as each started (an untimed run apiece, first compilations only).
/// Set-up as in SdkBench, the consent accepted with one click, the connection checked. Each process
/// starts its JIT profile as the main job does: the first process of a fresh folder has none yet,
/// the later ones find the one their predecessor left. Wall time, frames stepped as the main job
/// steps them. With --beside DIR (another build's bench output folder, the same programs built
/// from another commit), each round also runs that build's programs, in turns with this one's, so
/// both are measured under the same load. With --compare-backend-warm-up, each round also starts
/// one SDK process without the host's backend warm-up, to see whether it still pays.
/// dotnet run -c Release --project bench -- boot-cold [--processes 10] [--warm 10] [--beside DIR] [--compare-backend-warm-up]
internal static class ColdBoot
{
    private const string WithoutWarmUp = "--without-backend-warm-up";
    private const string NoDynamicCode = "System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported";

    private sealed record Boot(double Whole, double InProcess, List<double> Warm);

    /// The programs of one build, its JIT profile folder and the data folder its host plays on.
    private sealed record Build(string Folder, string Profile, string HostData);

    private sealed class Rounds
    {
        public required Build Build { get; init; }
        public List<Boot> Sdk { get; } = [];
        public List<double> HostRun { get; } = [];
        public Boot? FirstSdk { get; set; }
        public double FirstHostRun { get; set; }
    }

    public static int Run(string[] args)
    {
        if (args.Contains("--child"))
        {
            RunAsTheHost();
            if (args.Contains(WithoutWarmUp)) TurnOffBackendWarmUp();
            return Child(args[Array.IndexOf(args, "--child") + 1], Args.Int(args, "--warm", 0, least: 0));
        }
        var processes = Args.Int(args, "--processes", 10);
        var warmRuns = Args.Int(args, "--warm", 10, least: 0);
        var compare = args.Contains("--compare-backend-warm-up");
        var besideFolder = Args.FullPath(args, "--beside");
        if (besideFolder != null && !File.Exists(Path.Combine(besideFolder, "Bench.dll")))
        {
            Console.Error.WriteLine($"--beside {besideFolder}: no bench build there (Bench.dll is missing)");
            return 2;
        }
        var temporary = new List<string>();
        string Fresh()
        {
            var folder = Directory.CreateTempSubdirectory("boot-cold-").FullName;
            temporary.Add(folder);
            return folder;
        }
        try
        {
            var loadBefore = LoadAverage();
            var own = new Rounds { Build = new Build(AppContext.BaseDirectory, Fresh(), Fresh()) };
            var beside = besideFolder == null ? null : new Rounds { Build = new Build(besideFolder, Fresh(), Fresh()) };
            // Its own JIT profile: a run without the warm-up compiles, and so records, other methods.
            var profileWithout = Fresh();
            var builds = beside == null ? new[] { own } : [own, beside];
            foreach (var build in builds)
            {
                build.FirstSdk = BootProcess(build.Build, build.Build.Profile, 0, warmUp: true);
                build.FirstHostRun = HostRun(build.Build);
            }
            var firstWithout = compare ? BootProcess(own.Build, profileWithout, 0, warmUp: false) : null;
            var runtime = new List<double>();
            var without = new List<Boot>();
            for (var i = 0; i < processes; i++)
            {
                runtime.Add(Hello());
                // In turns, so neither kind always starts right after the other.
                var turn = i % 2 == 0 ? builds : builds.Reverse().ToArray();
                if (compare && i % 2 == 1) without.Add(BootProcess(own.Build, profileWithout, 0, warmUp: false));
                foreach (var build in turn) build.Sdk.Add(BootProcess(build.Build, build.Build.Profile, i == 0 ? warmRuns : 0, warmUp: true));
                if (compare && i % 2 == 0) without.Add(BootProcess(own.Build, profileWithout, 0, warmUp: false));
                foreach (var build in turn.Reverse()) build.HostRun.Add(HostRun(build.Build));
            }
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0} rounds of fresh processes, each timed from outside from just before its start; {1} cores, load average {2} before, {3} after",
                processes, Environment.ProcessorCount, loadBefore, LoadAverage()));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "runtime's own start (a console program, to its one line): median {0:0.0} ms (min {1:0.0}, max {2:0.0})",
                Stats.Median(runtime), runtime.Min(), runtime.Max()));
            Tell(own, runtime, "");
            if (beside != null)
            {
                Console.WriteLine("beside it, the build in " + beside.Build.Folder + ", in the same rounds:");
                Tell(beside, runtime, "  ");
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "this build over the one beside, median of the rounds' ratios: SDK start {0:0.000} x, host's one-frame run {1:0.000} x",
                    Stats.Median(own.Sdk.Zip(beside.Sdk, (a, b) => a.Whole / b.Whole)), Stats.Median(own.HostRun.Zip(beside.HostRun, (a, b) => a / b))));
            }
            if (firstWithout != null) TellWithout(own.Sdk, without, own.FirstSdk!, firstWithout);
        }
        finally
        {
            foreach (var folder in temporary) Directory.Delete(folder, recursive: true);
        }
        return 0;
    }

    private static void Tell(Rounds rounds, List<double> runtime, string indent)
    {
        var baseline = Stats.Median(runtime);
        var whole = rounds.Sdk.Select(b => b.Whole).ToList();
        var inProcess = rounds.Sdk.Select(b => b.InProcess).ToList();
        var warm = rounds.Sdk.SelectMany(b => b.Warm).ToList();
        var first = rounds.FirstSdk!;
        Console.WriteLine(indent + string.Format(CultureInfo.InvariantCulture,
            "SDK start, whole process to Initialized, with an earlier start's JIT profile: median {0:0.0} ms (min {1:0.0}, max {2:0.0}) = {3:0.00} x the runtime's start (median of the rounds' ratios; goal 5)",
            Stats.Median(whole), whole.Min(), whole.Max(), Stats.Median(whole.Zip(runtime, (b, r) => b / r))));
        Console.WriteLine(indent + string.Format(CultureInfo.InvariantCulture,
            "SDK start, whole process to Initialized, first process (no JIT profile yet): {0:0.0} ms = {1:0.00} x the runtime's median start",
            first.Whole, first.Whole / baseline));
        Console.WriteLine(indent + string.Format(CultureInfo.InvariantCulture,
            "  of which in process, Init to Initialized once the runtime, world and backend's database are up: median {0:0.0} ms (min {1:0.0}, max {2:0.0}) with the profile; {3:0.0} ms in the first process",
            Stats.Median(inProcess), inProcess.Min(), inProcess.Max(), first.InProcess));
        Console.WriteLine(indent + string.Format(CultureInfo.InvariantCulture,
            "Init to Initialized, warm (repeated in one process): median {0:0.0} ms (min {1:0.0}, max {2:0.0}, {3} start-ups; goal 10 ms)",
            Stats.Median(warm.DefaultIfEmpty()), warm.DefaultIfEmpty().Min(), warm.DefaultIfEmpty().Max(), warm.Count));
        var host = rounds.HostRun;
        Console.WriteLine(indent + string.Format(CultureInfo.InvariantCulture,
            "host's one-frame run (play --frames 1 on a played folder: world, backend, loader scene, one frame, quit and save), start to exit: median {0:0.0} ms (min {1:0.0}, max {2:0.0}) = {3:0.00} x the runtime's start (median of the rounds' ratios; goal 2.5); on a fresh folder {4:0.0} ms",
            Stats.Median(host), host.Min(), host.Max(), Stats.Median(host.Zip(runtime, (h, r) => h / r)), rounds.FirstHostRun));
        Console.WriteLine(indent + string.Format(CultureInfo.InvariantCulture,
            "methods the runtime compiled as it ran (first compilations, one untimed run each): SDK start to Initialized {0}, host's one-frame run {1}",
            CompiledMethods(SdkChild(rounds.Build, rounds.Build.Profile, 0, warmUp: true)), CompiledMethods(HostStart(rounds.Build))));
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

    // The host runs without code made at run time (its project says so); the bench keeps it for
    // BenchmarkDotNet's in-process runs, so the SDK child turns it off before anything reads it.
    private static void RunAsTheHost()
    {
        AppContext.SetSwitch(NoDynamicCode, false);
        if (RuntimeFeature.IsDynamicCodeSupported)
            throw new InvalidOperationException("The SDK child still compiles code made at run time: " + NoDynamicCode + " was read before it was set.");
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
    private static Boot BootProcess(Build build, string profile, int warmRuns, bool warmUp)
    {
        var (whole, lines) = ChildProcess.TimedLines(SdkChild(build, profile, warmRuns, warmUp));
        var times = lines.Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToList();
        return new Boot(whole, times[0], times.Skip(1).ToList());
    }

    private static ProcessStartInfo SdkChild(Build build, string profile, int warmRuns, bool warmUp)
    {
        string[] args = ["boot-cold", "--child", profile, "--warm", warmRuns.ToString(CultureInfo.InvariantCulture)];
        return ChildProcess.StartIn(build.Folder, "Bench", warmUp ? args : [.. args, WithoutWarmUp]);
    }

    // The host's shortest real run, from its start to its exit.
    private static double HostRun(Build build)
    {
        var (_, exit, lines) = ChildProcess.Timed(HostStart(build));
        if (lines.Length != 2 || !lines[1].StartsWith("levels played this run: 0,", StringComparison.Ordinal))
            throw new InvalidOperationException("The host's one-frame run said: " + string.Join(" / ", lines));
        return exit;
    }

    private static ProcessStartInfo HostStart(Build build) => ChildProcess.StartIn(build.Folder, "Host", "play", "--frames", "1", "--seed", "1", "--data", build.HostData);

    // The runtime's own list of what it compiled, each method once: recompilations at a higher tier
    // come later, off the start's path. The list's file is closed as the process exits, under
    // threads that may still be compiling, which now and then fails that exit: the list is read
    // all the same.
    private static int CompiledMethods(ProcessStartInfo start)
    {
        var list = Path.GetTempFileName();
        try
        {
            start.Environment["DOTNET_JitStdOutFile"] = list;
            start.Environment["DOTNET_JitDisasmSummary"] = "1";
            using (var process = Process.Start(start)!)
            {
                process.StandardOutput.ReadToEnd();
                process.WaitForExit();
            }
            return File.ReadLines(list).Count(line => line.Contains("JIT compiled", StringComparison.Ordinal)
                                                      && !line.Contains("Tier1", StringComparison.Ordinal) && !line.Contains("OSR", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(list);
        }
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
