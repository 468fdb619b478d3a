using System.Diagnostics;
using System.Globalization;
using Backend.Local;
using Platform.Backend.Client;
using Wire.Models;
using Platform.Backend.Transport;

namespace Bench;

/// Throughput and latency of the backend-server in a process of its own, its database seeded with
/// N players who each have a score on one board, a save and Dravels; C clients (each its own
/// connection pool, as separate devices) call back to back, first mixing plain reads
/// ("GetUserData"), spends of one Dravel ("SpendDravels", one transaction each) and rank reads
/// ("GetLeaderboardAroundPlayer"), then spends only; at the end every client's balance must be
/// exact. Each phase tells its calls a second and the server's processor time a call; beside the
/// spends, SQLite's own rate for their transaction on a copy of the database (the ceiling) and
/// what share of it the server reaches. Spends carry a request id each, as the SDK's do. First, right
/// after the start, the cold phase: 16 first rank reads at once with 8 writers beside them. Before
/// each load the clients run the mix in windows until the rate settles (tiered compilation done),
/// at most --warm-up seconds; the windows are reported on their own.
/// dotnet run -c Release --project bench -- backend-load [--clients 16,64] [--players 1000,100000] [--seconds 10] [--warm-up 60] [--server DLL]
internal static class BackendLoad
{
    private const string TitleId = "7F2A1";
    private const string Board = "race_score";
    private const int StartBalance = 1_000_000;

    private const int ColdReaders = 16;
    private const int ColdWriters = 8;

    // The warm-up's windows, and how alike the last few must be for the rate to count as settled.
    private static readonly TimeSpan WarmUpWindow = TimeSpan.FromSeconds(2);
    private const int SettledWindows = 3;
    private const double SettledSpread = 0.05;

    private enum Kind { Read, Spend, Rank }

    public static async Task<int> RunAsync(string[] args)
    {
        var clientCounts = Options(args, "--clients", [16, 64]);
        var playerCounts = Options(args, "--players", [1_000, 100_000]);
        var seconds = Options(args, "--seconds", [10])[0];
        var warmUpCap = TimeSpan.FromSeconds(Options(args, "--warm-up", [60])[0]);
        var dll = ServerProcess.Dll(Args.FullPath(args, "--server"));
        var exact = true;
        foreach (var players in playerCounts)
        {
            var folder = Directory.CreateTempSubdirectory("backend-load-").FullName;
            var copy = Directory.CreateTempSubdirectory("spend-ceiling-").FullName;
            try
            {
                SeededPlayers.Write(folder, players, TitleId, Board, StartBalance);
                var ceilingDatabase = Path.Combine(copy, "backend.db");
                File.Copy(Path.Combine(folder, "backend.db"), ceilingDatabase);
                using var server = new ServerProcess(folder, seedFile: null, dll);
                server.Start();
                exact &= await Cold(server.Address, players);
                foreach (var clients in clientCounts)
                    exact &= await Measure(server, ceilingDatabase, players, Math.Min(clients, players), TimeSpan.FromSeconds(seconds), warmUpCap);
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
                Directory.Delete(copy, recursive: true);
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

    private static async Task<bool> Measure(ServerProcess server, string ceilingDatabase, int players, int count, TimeSpan duration,
        TimeSpan warmUpCap)
    {
        var transports = Enumerable.Range(0, count).Select(_ => new HttpTransport()).ToArray();
        try
        {
            var clients = transports.Select(t => new BackendClient(t, new BackendClientSettings { TitleId = TitleId, ServerUrl = server.Address.ToString() })).ToArray();
            await Task.WhenAll(clients.Select((c, i) => BackendCalls.Login(c, "load-" + i)));
            var before = await Task.WhenAll(clients.Select(Balance));
            var load = new Load(server, clients);
            var name = $"{players,7} players, {count,2} clients";

            var windows = await WarmUp(load, warmUpCap);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0}, warm-up with the mix in {1:0} s windows until {2} in a row are within {3:0} % of each other in calls/s (at most {4:0} s): {5}; calls/s / server CPU µs a call, window by window: {6}",
                name, WarmUpWindow.TotalSeconds, SettledWindows, SettledSpread * 100, warmUpCap.TotalSeconds,
                Settled(windows) ? $"settled after {windows.Count}" : $"NOT settled in {windows.Count}",
                string.Join(' ', windows.Select(w => string.Format(CultureInfo.InvariantCulture, "{0:0}/{1:0}", w.PerSecond, w.CpuMicrosPerCall)))));
            Report(name + ", mix", await load.Run(duration, Mix));
            var spends = await load.Run(duration, _ => Kind.Spend);
            Report(name + ", spends only", spends);
            // Right after the spends, while the server stands idle.
            var ceiling = SpendCeiling.PerSecond(ceilingDatabase, count, duration);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0}, SQLite's own ceiling for a spend's transaction, {1} to a commit, for {2:F1} s: {3:0} spends/s; spends only reach {4:F2} of it",
                name, SqliteStore.MaxBatch, duration.TotalSeconds, ceiling, spends.PerSecond / ceiling));

            var after = await Task.WhenAll(clients.Select(Balance));
            var wrong = Enumerable.Range(0, count).Count(i => before[i] - after[i] != load.Spent[i]);
            Console.WriteLine($"{name}: " + (wrong == 0 ? "balances exact" : $"{wrong} balances WRONG"));
            return wrong == 0;
        }
        finally
        {
            foreach (var transport in transports) transport.Dispose();
        }
    }

    // Six in ten plain reads, three in ten spends, one in ten rank reads.
    private static Kind Mix(Random random) => random.Next(10) switch
    {
        < 6 => Kind.Read,
        < 9 => Kind.Spend,
        _ => Kind.Rank,
    };

    /// The mix, window after window, until the rate has settled (the code the load runs has reached
    /// its last tier) or the cap is spent.
    private static async Task<List<Phase>> WarmUp(Load load, TimeSpan cap)
    {
        var windows = new List<Phase>();
        var clock = Stopwatch.StartNew();
        do windows.Add(await load.Run(WarmUpWindow, Mix));
        while (!Settled(windows) && clock.Elapsed + WarmUpWindow <= cap);
        return windows;
    }

    private static bool Settled(List<Phase> windows)
    {
        if (windows.Count < SettledWindows) return false;
        var last = windows.TakeLast(SettledWindows).Select(w => w.PerSecond).ToList();
        return last.Max() <= last.Min() * (1 + SettledSpread);
    }

    private static void Report(string name, Phase phase)
    {
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} for {1:F1} s: {2:0} calls/s, server CPU {3:0} µs a call (the clients' own {4:0})",
            name, phase.Seconds, phase.PerSecond, phase.CpuMicrosPerCall, phase.ClientCpuMicrosPerCall));
        foreach (var kind in Enum.GetValues<Kind>())
        {
            var times = phase.Calls.Where(c => c.Kind == kind).Select(c => c.Ms).Order().ToArray();
            if (times.Length == 0) continue;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "  {0,-6} {1,8:F0} calls/s  p50 {2,7:F2} ms  p99 {3,7:F2} ms  max {4,8:F2} ms",
                kind.ToString().ToLowerInvariant(), times.Length / phase.Seconds, Stats.Percentile(times, 0.50), Stats.Percentile(times, 0.99), times[^1]));
        }
    }

    /// One stretch of calls: each call's kind and time, the wall time, and the processor time of the
    /// server and of this process (the clients, on the same processors).
    private sealed record Phase(List<(Kind Kind, double Ms)> Calls, double Seconds, TimeSpan ServerCpu, TimeSpan ClientCpu)
    {
        public double PerSecond => Calls.Count / Seconds;

        public double CpuMicrosPerCall => ServerCpu.TotalMicroseconds / Math.Max(1, Calls.Count);

        public double ClientCpuMicrosPerCall => ClientCpu.TotalMicroseconds / Math.Max(1, Calls.Count);
    }

    /// The clients calling back to back, each with a random source of its own kept from stretch to
    /// stretch; the spends each has made, for its balance at the end.
    private sealed class Load(ServerProcess server, BackendClient[] clients)
    {
        private readonly Random[] _randoms = [.. clients.Select((_, k) => new Random(k))];

        public int[] Spent { get; } = new int[clients.Length];

        public async Task<Phase> Run(TimeSpan duration, Func<Random, Kind> pick)
        {
            var cpu = server.ProcessorTime;
            var clientCpu = Process.GetCurrentProcess().TotalProcessorTime;
            var stop = Stopwatch.StartNew();
            var calls = await Task.WhenAll(clients.Select(async (client, k) =>
            {
                var own = new List<(Kind Kind, double Ms)>();
                while (stop.Elapsed < duration)
                {
                    var kind = pick(_randoms[k]);
                    var started = Stopwatch.GetTimestamp();
                    await Call(client, kind);
                    own.Add((kind, Stopwatch.GetElapsedTime(started).TotalMilliseconds));
                    if (kind == Kind.Spend) Spent[k]++;
                }
                return own;
            }));
            var seconds = stop.Elapsed.TotalSeconds;
            return new Phase([.. calls.SelectMany(c => c)], seconds, server.ProcessorTime - cpu, Process.GetCurrentProcess().TotalProcessorTime - clientCpu);
        }
    }

    private static readonly ExecuteCloudScriptRequest Wallet = new() { FunctionName = "GetWallet" };

    private static async Task Call(BackendClient client, Kind kind)
    {
        switch (kind)
        {
            case Kind.Read:
                await BackendCalls.Run<GetUserDataResult>((ok, fail) => client.GetUserData(new GetUserDataRequest { Keys = ["save_data"] }, ok, fail));
                break;
            case Kind.Spend:
                var spend = new ExecuteCloudScriptRequest
                {
                    FunctionName = "SpendDravels",
                    FunctionParameter = $$"""{"amount":1,"requestId":"{{Guid.NewGuid():N}}"}""",
                };
                var answer = await BackendCalls.Execute(client, spend);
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
