using System.Diagnostics;
using System.Globalization;
using Host;

namespace Bench;

/// Wall time of the main job's autopilot through 30 levels from a fresh data folder, headless and
/// as fast as it goes, against the embedded backend; one run per process (the game's state is
/// process-wide); with --screens it also writes the run's pictures and dumps, as `play --screens`
/// does, to a folder removed afterwards:
/// dotnet run -c Release --project bench -- autopilot-30 [--seed N] [--levels N] [--screens]
internal static class AutopilotRun
{
    public static int Run(string[] args)
    {
        var seed = Option(args, "--seed", 1);
        var levels = Option(args, "--levels", 30);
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

    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
    }
}
