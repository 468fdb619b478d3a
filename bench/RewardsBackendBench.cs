using System.Diagnostics;
using Host;
using Platform.Backend.Client;
using Platform.Backend.Local;
using Platform.Backend.Models;
using Platform.Backend.Rewards;
using Platform.Backend.Server;
using Platform.Backend.Transport;

namespace Bench;

/// "SpendDravels" under load: N clients (each its own account) make M spends of 1 Dravel each, all
/// at once, in process and over the loopback server; checks that every balance ends exact and
/// reports the throughput:
/// dotnet run -c Release --project bench -- rewards-load [--clients 16] [--spends 100] [--file]
internal static class RewardsBackendBench
{
    private const int StartBalance = 1000;

    public static async Task<int> RunAsync(string[] args)
    {
        var clients = Args.Int(args, "--clients", 16);
        var spends = Math.Min(Args.Int(args, "--spends", 100), StartBalance);
        var folder = args.Contains("--file") ? Path.Combine(Path.GetTempPath(), "rewards-load-" + Guid.NewGuid().ToString("N")) : null;
        Console.WriteLine($"{clients} clients x {spends} spends, storage: {(folder == null ? "memory" : "file (WAL)")}");
        var exact = true;
        try
        {
            foreach (var loopback in new[] { false, true })
            {
                var options = new LocalBackendOptions { DataDirectory = folder == null ? null : Path.Combine(folder, loopback ? "http" : "local") };
                options.FunctionSets.Add(new RewardsFunctions());
                using var backend = new LocalBackend(options);
                await using var server = loopback ? await LoopbackServer.StartAsync(backend) : null;
                exact &= await Measure(backend, server, loopback ? "loopback" : "in-process", clients, spends);
            }
        }
        finally
        {
            if (folder != null) Directory.Delete(folder, recursive: true);
        }
        return exact ? 0 : 1;
    }

    private static async Task<bool> Measure(LocalBackend backend, LoopbackServer? server, string name, int count, int spends)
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
        var latencies = await Task.WhenAll(clients.Select(async client =>
        {
            var own = new double[spends];
            for (var i = 0; i < spends; i++)
            {
                var started = Stopwatch.GetTimestamp();
                var answer = await BackendCalls.Execute(client, request);
                own[i] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                if ((int?)answer.FunctionResult?["code"] != 200) throw new InvalidOperationException("a spend was refused: " + answer.FunctionResult);
            }
            return own;
        }));
        var elapsed = stop.Elapsed.TotalSeconds;
        foreach (var transport in transports) (transport as IDisposable)?.Dispose();

        var all = latencies.SelectMany(l => l).Order().ToArray();
        var wrong = players.Count(p => backend.GetBalance(p, ServiceFunctions.CreditsCurrency) != StartBalance - spends);
        Console.WriteLine($"{name,-10} {all.Length,6} spends in {elapsed:F2} s  {all.Length / elapsed,8:F0} spends/s  " +
                          $"p50 {Stats.Percentile(all, 0.50):F2} ms  p99 {Stats.Percentile(all, 0.99):F2} ms  max {all[^1]:F2} ms  " +
                          (wrong == 0 ? $"balances exact ({count} x {StartBalance - spends})" : $"{wrong} balances WRONG"));
        return wrong == 0;
    }

}
