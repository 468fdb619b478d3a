using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// Velmoranth.Init to Initialized in fresh processes (cold: the first start-up of a process, with
/// every first-use cost) next to the same start-up repeated in one process (warm); set-up as in
/// SdkBench, the consent accepted with one click, the connection checked. Wall time, frames stepped
/// as the main job steps them:
/// dotnet run -c Release --project bench -- boot-cold [--processes 10] [--warm 10]
internal static class ColdBoot
{
    public static int Run(string[] args)
    {
        if (args.Contains("--child")) return Child(Args.Int(args, "--warm", 0, least: 0));
        var processes = Args.Int(args, "--processes", 10, least: 0);
        var warmRuns = Args.Int(args, "--warm", 10, least: 0);
        var cold = new List<double>();
        var warm = new List<double>();
        var self = Environment.ProcessPath!;
        var assembly = typeof(ColdBoot).Assembly.Location;
        for (var i = 0; i < processes; i++)
        {
            // The first process also times the warm start-ups.
            var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(assembly);
            foreach (var a in new[] { "boot-cold", "--child", "--warm", (i == 0 ? warmRuns : 0).ToString(CultureInfo.InvariantCulture) })
                start.ArgumentList.Add(a);
            using var child = Process.Start(start)!;
            var lines = child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            child.WaitForExit();
            if (child.ExitCode != 0) throw new InvalidOperationException("A start-up failed: " + string.Join(" / ", lines));
            cold.Add(double.Parse(lines[0], CultureInfo.InvariantCulture));
            warm.AddRange(lines.Skip(1).Select(l => double.Parse(l, CultureInfo.InvariantCulture)));
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "Init to Initialized: cold median {0:0.0} ms (min {1:0.0}, max {2:0.0}, {3} processes); warm median {4:0.0} ms (min {5:0.0}, {6} start-ups)",
            Median(cold), cold.Min(), cold.Max(), cold.Count, warm.Count == 0 ? 0 : Median(warm), warm.Count == 0 ? 0 : warm.Min(), warm.Count));
        return 0;
    }

    private static int Child(int warmRuns)
    {
        Console.WriteLine(Boot().ToString("0.000", CultureInfo.InvariantCulture));
        for (var i = 0; i < warmRuns; i++) Console.WriteLine(Boot().ToString("0.000", CultureInfo.InvariantCulture));
        return 0;
    }

    private static double Boot()
    {
        using var start = new SdkStart();
        var clock = Stopwatch.StartNew();
        start.Run();
        return clock.Elapsed.TotalMilliseconds;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
