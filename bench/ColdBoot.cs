using System.Diagnostics;
using System.Globalization;
using System.Net;
using Engine;
using Platform.Backend.Client;
using Platform.Backend.Local;
using Platform.Backend.Rewards;
using Platform.Backend.Transport;
using Ulvenca.Core;
using Ulvenca.Playfab;
using VelmoranthSDK;

namespace Bench;

/// Velmoranth.Init to Initialized in fresh processes (cold: the first start-up of a process, with
/// every first-use cost) next to the same start-up repeated in one process (warm); set-up as in
/// SdkBench, the consent accepted with one click. Wall time, frames stepped as fast as they go:
/// dotnet run -c Release --project bench -- boot-cold [--processes 10] [--warm 10]
internal static class ColdBoot
{
    private const float FrameTime = 1f / 60f;

    public static int Run(string[] args)
    {
        if (args.Contains("--child")) return Child(Option(args, "--warm", 0));
        var processes = Option(args, "--processes", 10);
        var warmRuns = Option(args, "--warm", 10);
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
        ProcessState.Reset();
        using var world = new World(new WorldOptions { LogToConsole = false });
        world.App.Identifier = "com.ulvenca.run";
        world.Resources.AddFolder(BuildList.ResourcesFolder);
        Dispatcher.Initialize();
        Engine.WebRequest.Handler = new NotFound();
        var options = new LocalBackendOptions();
        options.FunctionSets.Add(new RewardsFunctions());
        using var backend = new LocalBackend(options);
        backend.SeedTitleDataFile(Path.Combine(BuildList.ResourcesFolder, "Backend", "TitleData.json"));
        BackendConnection.Client = new BackendClient(new InProcessTransport(backend));
        try
        {
            var done = false;
            Exception? failure = null;
            var clock = Stopwatch.StartNew();
            Velmoranth.Init(() => done = true, e => failure = e);
            var consented = false;
            for (var frames = 0; !done; frames++)
            {
                if (failure != null) throw failure;
                if (frames > 100_000) throw new InvalidOperationException("The SDK did not start.");
                if (!consented)
                {
                    var accept = Node.Find("AcceptButton");
                    consented = accept != null && EventSystem.Click(accept);
                }
                world.Step(FrameTime);
            }
            return clock.Elapsed.TotalMilliseconds;
        }
        finally
        {
            ProcessState.Reset();
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var value) && value >= 0 ? value : fallback;
    }

    private sealed class NotFound : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(HttpStatusCode.NotFound) { RequestMessage = request });
    }
}
