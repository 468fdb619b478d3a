using System.Diagnostics;
using System.Globalization;
using Platform.Backend.Client;
using Platform.Backend.Models;
using Platform.Backend.Transport;

namespace Bench;

/// Throughput and latency of the backend-server in a process of its own, its database seeded with
/// N players who each have a score on one board, a save and Dravels; C clients (each its own
/// connection pool, as separate devices) call back to back for a while, mixing plain reads
/// ("GetUserData"), spends of one Dravel ("SpendDravels", one transaction each) and rank reads
/// ("GetLeaderboardAroundPlayer"); at the end every client's balance must be exact. First, right
/// after the start, the cold phase: 16 first rank reads at once with 8 writers beside them. The
/// warm-up before each load (4 clients, 20 calls each, one after another) is reported on its own.
/// dotnet run -c Release --project bench -- backend-load [--clients 16,64] [--players 1000,100000] [--seconds 10] [--server DLL]
internal static class BackendLoad
{
    private const string TitleId = "7F2A1";
    private const string Board = "race_score";
    private const int StartBalance = 1_000_000;

    private const int ColdReaders = 16;
    private const int ColdWriters = 8;

    private enum Kind { Read, Spend, Rank }

    public static async Task<int> RunAsync(string[] args)
    {
        var clientCounts = Options(args, "--clients", [16, 64]);
        var playerCounts = Options(args, "--players", [1_000, 100_000]);
        var seconds = Options(args, "--seconds", [10])[0];
        var dll = ServerProcess.Dll(Args.FullPath(args, "--server"));
        var exact = true;
        foreach (var players in playerCounts)
        {
            var folder = Directory.CreateTempSubdirectory("backend-load-").FullName;
            try
            {
                SeededPlayers.Write(folder, players, TitleId, Board, StartBalance);
                using var server = new ServerProcess(folder, seedFile: null, dll);
                server.Start();
                exact &= await Cold(server.Address, players);
                foreach (var clients in clientCounts)
                    exact &= await Measure(server.Address, players, Math.Min(clients, players), TimeSpan.FromSeconds(seconds));
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        return exact ? 0 : 1;
    }

    /// The first rank reads after the start, all at once, with writers beside them.
    private static async Task<bool> Cold(Uri address, int players)
    {
        var readers = Math.Min(ColdReaders, players);
        var writers = Math.Min(ColdWriters, players - readers);
        var cold = await ColdRankReads.Run(address, [.. Enumerable.Range(0, readers).Select(i => "load-" + i)],
            [.. Enumerable.Range(readers, writers).Select(i => "load-" + i)], Board, players);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0,7} players, cold start: {1} first rank reads at once {2:F0} to {3:F0} ms; {4} writes beside them p50 {5:F2} ms  p99 {6:F2} ms  max {7:F2} ms",
            players, cold.ReadMs.Length, cold.ReadMs[0], cold.ReadMs[^1], cold.WriteMs.Length,
            Stats.Percentile(cold.WriteMs, 0.50), Stats.Percentile(cold.WriteMs, 0.99), cold.WriteMaxMs));
        if (cold.ReadsWrong > 0 || cold.WritesFailed > 0) Console.WriteLine($"  {cold.ReadsWrong} first reads WRONG, {cold.WritesFailed} writes FAILED");
        return cold.ReadsWrong == 0 && cold.WritesFailed == 0;
    }

    private static async Task<bool> Measure(Uri address, int players, int count, TimeSpan duration)
    {
        var transports = Enumerable.Range(0, count).Select(_ => new HttpTransport()).ToArray();
        try
        {
            var clients = transports.Select(t => new BackendClient(t, new BackendClientSettings { TitleId = TitleId, ServerUrl = address.ToString() })).ToArray();
            await Task.WhenAll(clients.Select((c, i) => BackendCalls.Login(c, "load-" + i)));
            // Told apart from the load below.
            var warmUp = new List<(Kind Kind, double Ms)>();
            foreach (var client in clients.Take(4))
            {
                for (var i = 0; i < 20; i++)
                {
                    var started = Stopwatch.GetTimestamp();
                    await Call(client, (Kind)(i % 3));
                    warmUp.Add(((Kind)(i % 3), Stopwatch.GetElapsedTime(started).TotalMilliseconds));
                }
            }
            var before = await Task.WhenAll(clients.Select(Balance));

            var stop = Stopwatch.StartNew();
            var results = await Task.WhenAll(clients.Select(async (client, k) =>
            {
                var random = new Random(k);
                var own = new List<(Kind Kind, double Ms)>();
                var spent = 0;
                while (stop.Elapsed < duration)
                {
                    // Six in ten plain reads, three in ten spends, one in ten rank reads.
                    var roll = random.Next(10);
                    var kind = roll < 6 ? Kind.Read : roll < 9 ? Kind.Spend : Kind.Rank;
                    var started = Stopwatch.GetTimestamp();
                    await Call(client, kind);
                    own.Add((kind, Stopwatch.GetElapsedTime(started).TotalMilliseconds));
                    if (kind == Kind.Spend) spent++;
                }
                return (own, spent);
            }));
            var elapsed = stop.Elapsed.TotalSeconds;

            var after = await Task.WhenAll(clients.Select(Balance));
            var wrong = Enumerable.Range(0, count).Count(i => before[i] - after[i] != results[i].spent);
            Console.WriteLine($"{players,7} players, {count,2} clients, {elapsed:F1} s: " + (wrong == 0 ? "balances exact" : $"{wrong} balances WRONG"));
            foreach (var kind in Enum.GetValues<Kind>())
            {
                var times = warmUp.Where(c => c.Kind == kind).Select(c => c.Ms).ToArray();
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "  warm-up {0,-6} {1,3} calls one after another  first {2,7:F2} ms  p50 {3,7:F2} ms  max {4,8:F2} ms",
                    kind.ToString().ToLowerInvariant(), times.Length, times[0], Stats.Median(times), times.Max()));
            }
            var all = results.SelectMany(r => r.own).ToList();
            foreach (var kind in Enum.GetValues<Kind>())
            {
                var times = all.Where(c => c.Kind == kind).Select(c => c.Ms).Order().ToArray();
                if (times.Length == 0) continue;
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "  load    {0,-6} {1,8:F0} calls/s  p50 {2,7:F2} ms  p99 {3,7:F2} ms  max {4,8:F2} ms",
                    kind.ToString().ToLowerInvariant(), times.Length / elapsed, Stats.Percentile(times, 0.50), Stats.Percentile(times, 0.99), times[^1]));
            }
            return wrong == 0;
        }
        finally
        {
            foreach (var transport in transports) transport.Dispose();
        }
    }

    private static readonly ExecuteCloudScriptRequest Spend = new() { FunctionName = "SpendDravels", FunctionParameter = """{"amount":1}""" };
    private static readonly ExecuteCloudScriptRequest Wallet = new() { FunctionName = "GetWallet" };

    private static async Task Call(BackendClient client, Kind kind)
    {
        switch (kind)
        {
            case Kind.Read:
                await BackendCalls.Run<GetUserDataResult>((ok, fail) => client.GetUserData(new GetUserDataRequest { Keys = ["save_data"] }, ok, fail));
                break;
            case Kind.Spend:
                var answer = await BackendCalls.Execute(client, Spend);
                if ((int?)answer.FunctionResult?["code"] != 200) throw new InvalidOperationException("a spend was refused: " + answer.FunctionResult);
                break;
            default:
                var board = await BackendCalls.Run<GetLeaderboardAroundPlayerResult>((ok, fail) => client.GetLeaderboardAroundPlayer(
                    new GetLeaderboardAroundPlayerRequest { StatisticName = Board, MaxResultsCount = 10 }, ok, fail));
                if (board.Leaderboard is not { Count: 10 }) throw new InvalidOperationException("a rank read answered no board");
                break;
        }
    }

    private static async Task<int> Balance(BackendClient client)
    {
        var answer = await BackendCalls.Execute(client, Wallet);
        return (int?)answer.FunctionResult?["rubyCredits"] ?? throw new InvalidOperationException("no wallet: " + answer.FunctionResult);
    }


    private static int[] Options(string[] args, string name, int[] fallback)
    {
        var i = Array.IndexOf(args, name);
        if (i < 0 || i + 1 >= args.Length) return fallback;
        return args[i + 1].Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();
    }
}
