using System.Diagnostics;
using System.Text.Json.Nodes;
using Platform.Backend.Client;
using Platform.Backend.Local;
using Platform.Backend.Models;
using Platform.Backend.Server;
using Platform.Backend.Transport;

namespace Bench;

/// Throughput and latency of the local backend behind the loopback server, with N clients (each its
/// own connection pool, as separate devices) calling back to back for a while:
/// dotnet run -c Release --project bench -- backend-load [--clients 16] [--seconds 10] [--memory]
/// Two workloads: "GetWallet" (a read) and "AddCredits" (a balance change, one transaction each).
internal static class BackendLoad
{
    public static async Task<int> RunAsync(string[] args)
    {
        var clients = Option(args, "--clients", 16);
        var seconds = Option(args, "--seconds", 10);
        var folder = args.Contains("--memory") ? null : Path.Combine(Path.GetTempPath(), "backend-load-" + Guid.NewGuid().ToString("N"));
        var options = new LocalBackendOptions { DataDirectory = folder };
        using var backend = new LocalBackend(options);
        backend.Functions.Register("AddCredits", (_, _, context) =>
            JsonValue.Create(context.TryChangeBalance(ServiceFunctions.CreditsCurrency, 1, out var balance) ? balance : -1));
        await using var server = await LoopbackServer.StartAsync(backend);
        Console.WriteLine($"{clients} clients, {seconds} s per workload, storage: {(folder == null ? "memory" : "file (WAL)")}");
        try
        {
            foreach (var function in new[] { "GetWallet", "AddCredits" })
                await Measure(server.BaseAddress, function, clients, TimeSpan.FromSeconds(seconds));
        }
        finally
        {
            if (folder != null) Directory.Delete(folder, recursive: true);
        }
        return 0;
    }

    private static async Task Measure(Uri address, string function, int count, TimeSpan duration)
    {
        var transports = Enumerable.Range(0, count).Select(_ => new HttpTransport()).ToArray();
        var clients = transports.Select(t => new BackendClient(t, new BackendClientSettings { TitleId = "LOAD", ServerUrl = address.ToString() }))
            .ToArray();
        await Task.WhenAll(clients.Select((c, i) => BackendCalls.Login(c, $"load-{function}-{i}")));
        var request = new ExecuteCloudScriptRequest { FunctionName = function };
        for (var i = 0; i < 50; i++) await BackendCalls.Execute(clients[0], request);

        var stop = Stopwatch.StartNew();
        var latencies = await Task.WhenAll(clients.Select(async client =>
        {
            var own = new List<double>();
            while (stop.Elapsed < duration)
            {
                var started = Stopwatch.GetTimestamp();
                await BackendCalls.Execute(client, request);
                own.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
            return own;
        }));
        var elapsed = stop.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        Console.WriteLine($"{function,-11} {all.Length,8} calls  {all.Length / elapsed,9:F0} calls/s  " +
                          $"p50 {Percentile(all, 0.50):F2} ms  p99 {Percentile(all, 0.99):F2} ms  max {all[^1]:F2} ms");
        foreach (var transport in transports) transport.Dispose();
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var value) && value > 0 ? value : fallback;
    }
}
