using System.Diagnostics;
using System.Globalization;
using Backend.Local;
using Backend.Rewards;
using Backend.Server;
using Platform.Backend.Client;
using Wire.Models;
using Platform.Backend.Transport;

namespace Bench;

/// "SpendDravels" under load: N clients (each its own account) spend 1 Dravel after another for a
/// while, all at once, in process and then over the loopback server; checks that every balance
/// ends exact and reports the throughput with its spread over the seconds of the run (a run long
/// enough that two builds measured side by side can be told apart), the latencies, and the
/// loopback's throughput over the in-process one:
/// dotnet run -c Release --project bench -- rewards-load [--clients 16] [--seconds 10] [--file]
internal static class RewardsBackendBench
{
    // More than any client spends in a run, so no spend is refused.
    private const int StartBalance = 100_000_000;

    public static async Task<int> RunAsync(string[] args)
    {
        var clients = Args.Int(args, "--clients", 16);
        var seconds = Args.Int(args, "--seconds", 10);
        var folder = args.Contains("--file") ? Path.Combine(Path.GetTempPath(), "rewards-load-" + Guid.NewGuid().ToString("N")) : null;
        Console.WriteLine($"{clients} clients spending for {seconds} s each way, storage: {(folder == null ? "memory" : "file (WAL)")}");
        var exact = true;
        var throughput = new Dictionary<string, double>();
        try
        {
            foreach (var loopback in new[] { false, true })
            {
                var name = loopback ? "loopback" : "in-process";
                var options = new LocalBackendOptions { DataDirectory = folder == null ? null : Path.Combine(folder, loopback ? "http" : "local") };
                options.FunctionSets.Add(new RewardsFunctions());
                using var backend = new LocalBackend(options);
                await using var server = loopback ? await LoopbackServer.StartAsync(backend) : null;
                var (ok, perSecond) = await Measure(backend, server, name, clients, TimeSpan.FromSeconds(seconds));
                exact &= ok;
                throughput[name] = perSecond;
            }
        }
        finally
        {
            if (folder != null) Directory.Delete(folder, recursive: true);
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "loopback over in-process: {0:0.00} x the spends a second",
            throughput["loopback"] / throughput["in-process"]));
        return exact ? 0 : 1;
    }

    private static async Task<(bool Exact, double PerSecond)> Measure(LocalBackend backend, LoopbackServer? server, string name, int count, TimeSpan duration)
    {
        var transports = Enumerable.Range(0, count)
            .Select(_ => server == null ? (IBackendTransport)new InProcessTransport(backend) : new HttpTransport()).ToArray();
        var clients = transports.Select(t => new BackendClient(t, new BackendClientSettings
        {
            TitleId = "LOAD", ServerUrl = server?.BaseAddress.ToString(),
        })).ToArray();
        var players = await Task.WhenAll(clients.Select(async (c, i) => (await BackendCalls.Login(c, $"spender-{i}")).PlayFabId!));
        foreach (var player in players) backend.TryChangeBalance(player, ServiceFunctions.CreditsCurrency, StartBalance, out _);
        var request = new ExecuteCloudScriptRequest { FunctionName = "SpendDravels", FunctionParameter = """{"amount":1}""" };
        var warmUp = new BackendClient(server == null ? new InProcessTransport(backend) : transports[0],
            new BackendClientSettings { TitleId = "LOAD", ServerUrl = server?.BaseAddress.ToString() });
        await BackendCalls.Login(warmUp, "warm-up");
        for (var i = 0; i < 50; i++) await BackendCalls.Execute(warmUp, request);

        var stop = Stopwatch.StartNew();
        var spends = await Task.WhenAll(clients.Select(async client =>
        {
            var own = new List<(double At, double Ms)>();
            while (stop.Elapsed < duration)
            {
                var started = Stopwatch.GetTimestamp();
                var answer = await BackendCalls.Execute(client, request);
                own.Add((stop.Elapsed.TotalSeconds, Stopwatch.GetElapsedTime(started).TotalMilliseconds));
                if ((int?)answer.FunctionResult?["code"] != 200) throw new InvalidOperationException("a spend was refused: " + answer.FunctionResult);
            }
            return own;
        }));
        var elapsed = stop.Elapsed.TotalSeconds;
        foreach (var transport in transports) (transport as IDisposable)?.Dispose();

        var all = spends.SelectMany(s => s).ToList();
        var latencies = all.Select(s => s.Ms).Order().ToArray();
        // The spends that ended in each whole second of the run.
        var seconds = all.Where(s => s.At < Math.Floor(elapsed)).GroupBy(s => (int)s.At).Select(g => (double)g.Count()).ToList();
        var wrong = players.Where((p, i) => backend.GetBalance(p, ServiceFunctions.CreditsCurrency) != StartBalance - spends[i].Count).Count();
        var perSecond = all.Count / elapsed;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0,-10} {1,7} spends in {2:F1} s  {3,7:F0} spends/s (by the second: median {4:F0}, min {5:F0}, max {6:F0})  p50 {7:F2} ms  p99 {8:F2} ms  max {9:F2} ms  {10}",
            name, all.Count, elapsed, perSecond,
            seconds.Count == 0 ? perSecond : Stats.Median(seconds), seconds.DefaultIfEmpty(perSecond).Min(), seconds.DefaultIfEmpty(perSecond).Max(),
            Stats.Percentile(latencies, 0.50), Stats.Percentile(latencies, 0.99), latencies[^1],
            wrong == 0 ? $"balances exact ({count} accounts)" : $"{wrong} balances WRONG"));
        return (wrong == 0, perSecond);
    }
}
