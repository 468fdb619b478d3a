using System.Diagnostics;
using System.Globalization;
using Host;

namespace Bench;

/// Wall time of the main job's autopilot through 30 levels from a fresh data folder, headless and
/// as fast as it goes, against the embedded backend; one run per process (the game's state is
/// process-wide); with --screens it also writes the run's pictures and dumps, as `play --screens`
/// does, to a folder removed afterwards. --compare-screens runs it without and with the pictures
/// in turns, each in a process of its own, and tells what the pictures cost: the ratio of the
/// medians of the wall times (a loaded machine sways single runs):
/// dotnet run -c Release --project bench -- autopilot-30 [--seed N] [--levels N] [--screens | --compare-screens [--rounds N]]
internal static class AutopilotRun
{
    public static int Run(string[] args)
    {
        var seed = Option(args, "--seed", 1);
        var levels = Option(args, "--levels", 30);
        if (args.Contains("--compare-screens")) return Compare(seed, levels, Option(args, "--rounds", 3));
        var data = Directory.CreateTempSubdirectory("autopilot-bench-").FullName;
        var screens = args.Contains("--screens") ? Path.Combine(data, "screens") : null;
        try
        {
            var host = new GameHost(new HostOptions { DataPath = data, Seed = seed, Levels = levels, ScreensPath = screens });
            var clock = Stopwatch.StartNew();
            host.Run(TextWriter.Null, Console.Error);
            clock.Stop();
            var tally = host.Tally!;
            var wall = clock.Elapsed.TotalSeconds;
            Console.WriteLine(tally);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0} levels, seed {1}: {2:0.00} s wall, {3} frames, {4:0} s game time ({5:0} x real time), {6:0.000} ms a frame",
                levels, seed, wall, tally.Frames, tally.GameSeconds, tally.GameSeconds / wall, wall * 1000.0 / tally.Frames));
            if (screens != null) Console.WriteLine($"{Directory.GetFiles(screens, "*.png").Length} pictures");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        return 0;
    }

    private static int Compare(int seed, int levels, int rounds)
    {
        var plain = new List<double>();
        var pictured = new List<double>();
        var pictures = "";
        for (var round = 1; round <= rounds; round++)
        {
            plain.Add(Wall(ChildProcess.Lines(ChildProcess.Self("autopilot-30", "--seed", Text(seed), "--levels", Text(levels)))));
            var lines = ChildProcess.Lines(ChildProcess.Self("autopilot-30", "--seed", Text(seed), "--levels", Text(levels), "--screens"));
            pictured.Add(Wall(lines));
            pictures = lines[^1];
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "round {0}: {1:0.00} s without pictures, {2:0.00} s with {3}", round, plain[^1], pictured[^1], pictures));
        }
        var (without, with) = (Stats.Median(plain), Stats.Median(pictured));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0} levels, seed {1}: median {2:0.00} s without pictures, {3:0.00} s with {4}: {5:0.00} x", levels, seed, without, with, pictures, with / without));
        return 0;
    }

    // The wall seconds of a run's report line.
    private static double Wall(string[] lines)
    {
        var report = lines.First(line => line.Contains(" s wall", StringComparison.Ordinal));
        var end = report.IndexOf(" s wall", StringComparison.Ordinal);
        var start = report.LastIndexOf(' ', end - 1) + 1;
        return double.Parse(report[start..end], CultureInfo.InvariantCulture);
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
    }
}
