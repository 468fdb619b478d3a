using System.Diagnostics;
using System.Globalization;
using Host;

namespace Bench;

/// Velmoranth.Init to Initialized in fresh processes (cold: the first start-up of a process, with
/// every first-use cost) next to the runtime's own start (a console program that prints one line,
/// timed from process start to exit) in the same rounds, and next to the same start-up repeated in
/// one process (warm); set-up as in SdkBench, the consent accepted with one click, the connection
/// checked. Each process starts its JIT profile as the main job does: the first process of a fresh
/// folder has none yet, the later ones find the one their predecessor left. Wall time, frames
/// stepped as the main job steps them:
/// dotnet run -c Release --project bench -- boot-cold [--processes 10] [--warm 10]
internal static class ColdBoot
{
    public static int Run(string[] args)
    {
        if (args.Contains("--child")) return Child(args[Array.IndexOf(args, "--child") + 1], Args.Int(args, "--warm", 0, least: 0));
        var processes = Args.Int(args, "--processes", 10);
        var warmRuns = Args.Int(args, "--warm", 10, least: 0);
        var profile = Directory.CreateTempSubdirectory("boot-cold-").FullName;
        try
        {
            var runtime = new List<double>();
            var cold = new List<double>();
            var warm = new List<double>();
            var first = BootProcess(profile, 0).Cold;
            for (var i = 0; i < processes; i++)
            {
                runtime.Add(Hello());
                var (start, repeated) = BootProcess(profile, i == 0 ? warmRuns : 0);
                cold.Add(start);
                warm.AddRange(repeated);
            }
            var baseline = Stats.Median(runtime);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "runtime's own start (a console program that prints one line, process start to exit): median {0:0.0} ms (min {1:0.0}, max {2:0.0}, {3} processes)",
                baseline, runtime.Min(), runtime.Max(), runtime.Count));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "Init to Initialized, fresh process with an earlier start's JIT profile: median {0:0.0} ms (min {1:0.0}, max {2:0.0}, {3} processes) = {4:0.00} x the runtime's start (goal 2.5)",
                Stats.Median(cold), cold.Min(), cold.Max(), cold.Count, Stats.Median(cold) / baseline));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "Init to Initialized, first process (no JIT profile yet): {0:0.0} ms = {1:0.00} x the runtime's start",
                first, first / baseline));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "Init to Initialized, warm (repeated in one process): median {0:0.0} ms (min {1:0.0}, max {2:0.0}, {3} start-ups; goal 10 ms)",
                Stats.Median(warm), warm.DefaultIfEmpty().Min(), warm.DefaultIfEmpty().Max(), warm.Count));
        }
        finally
        {
            Directory.Delete(profile, recursive: true);
        }
        return 0;
    }

    private static int Child(string profile, int warmRuns)
    {
        Console.WriteLine(StartUp(profile).ToString("0.000", CultureInfo.InvariantCulture));
        for (var i = 0; i < warmRuns; i++) Console.WriteLine(StartUp(null).ToString("0.000", CultureInfo.InvariantCulture));
        return 0;
    }

    // As the main job does, the JIT profile starts once the world and the backend are up.
    private static double StartUp(string? profile)
    {
        using var start = new SdkStart();
        if (profile != null) StartupJit.Start(profile);
        var clock = Stopwatch.StartNew();
        start.Run();
        return clock.Elapsed.TotalMilliseconds;
    }

    // One fresh process: its first start-up, then the repeated ones.
    private static (double Cold, List<double> Warm) BootProcess(string profile, int warmRuns)
    {
        var lines = ChildProcess.Lines(ChildProcess.Self("boot-cold", "--child", profile, "--warm", warmRuns.ToString(CultureInfo.InvariantCulture)));
        var times = lines.Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToList();
        return (times[0], times.Skip(1).ToList());
    }

    // The console program beside this one, from process start to exit.
    private static double Hello()
    {
        var start = ChildProcess.Start("Hello");
        var clock = Stopwatch.StartNew();
        var lines = ChildProcess.Lines(start);
        var elapsed = clock.Elapsed.TotalMilliseconds;
        if (lines is not ["hello"]) throw new InvalidOperationException("The console program said: " + string.Join(" / ", lines));
        return elapsed;
    }

}
