using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Platform.Backend.Client;
using Platform.Backend.Local;
using Platform.Backend.Models;
using Platform.Backend.Transport;

namespace Bench;

/// Throughput and latency of the backend-server in a process of its own, its database seeded with
/// N players who each have a score on one board, a save and Dravels; C clients (each its own
/// connection pool, as separate devices) call back to back for a while, mixing plain reads
/// ("GetUserData"), spends of one Dravel ("SpendDravels", one transaction each) and rank reads
/// ("GetLeaderboardAroundPlayer"); at the end every client's balance must be exact. The warm-up
/// before the load (4 clients, 20 calls each, one after another; with the first client count the
/// first calls after the server's start) is reported on its own:
/// dotnet run -c Release --project bench -- backend-load [--clients 16,64] [--players 1000,100000] [--seconds 10]
internal static class BackendLoad
{
    private const string TitleId = "7F2A1";
    private const string Board = "race_score";
    private const int StartBalance = 1_000_000;

    private enum Kind { Read, Spend, Rank }

    public static async Task<int> RunAsync(string[] args)
    {
        var clientCounts = Options(args, "--clients", [16, 64]);
        var playerCounts = Options(args, "--players", [1_000, 100_000]);
        var seconds = Options(args, "--seconds", [10])[0];
        var exact = true;
        foreach (var players in playerCounts)
        {
            var folder = Directory.CreateTempSubdirectory("backend-load-").FullName;
            try
            {
                Seed(folder, players);
                using var server = new ServerProcess(folder, seedFile: null);
                server.Start();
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

    /// The schema as the backend makes it, then the players straight into the tables in one
    /// transaction: logging 100,000 players in one by one would take the run's time.
    private static void Seed(string folder, int players)
    {
        new LocalBackend(new LocalBackendOptions { DataDirectory = folder, TitleId = TitleId }).Dispose();
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, "backend.db"), Pooling = false }.ToString());
        db.Open();
        using var transaction = db.BeginTransaction();
        var random = new Random(17);
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        using var player = Command(db, "INSERT INTO players (id, created, last_login, display_name) VALUES (@id, @t, @t, @name)");
        using var custom = Command(db, "INSERT INTO custom_ids (custom_id, player_id) VALUES (@c, @id)");
        using var score = Command(db, "INSERT INTO statistics (player_id, name, value, updated) VALUES (@id, @n, @v, @u)");
        using var balance = Command(db, "INSERT INTO balances (player_id, currency, amount) VALUES (@id, @c, @a)");
        using var save = Command(db, "INSERT INTO user_data (player_id, key, value, permission, updated) VALUES (@id, 'save_data', @v, 0, @t)");
        for (var i = 0; i < players; i++)
        {
            var id = i.ToString("X16", CultureInfo.InvariantCulture);
            Run(player, ("@id", id), ("@t", now), ("@name", "Player " + i));
            Run(custom, ("@c", "load-" + i), ("@id", id));
            Run(score, ("@id", id), ("@n", Board), ("@v", random.Next(0, 5_000)), ("@u", (long)i));
            Run(balance, ("@id", id), ("@c", ServiceFunctions.CreditsCurrency), ("@a", StartBalance));
            Run(save, ("@id", id), ("@v", "{\"level\":" + random.Next(1, 31) + "}"), ("@t", now));
        }
        transaction.Commit();
    }

    private static SqliteCommand Command(SqliteConnection db, string sql)
    {
        var command = db.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    private static void Run(SqliteCommand command, params (string Name, object Value)[] args)
    {
        command.Parameters.Clear();
        foreach (var (name, value) in args) command.Parameters.AddWithValue(name, value);
        command.ExecuteNonQuery();
    }

    private static async Task<bool> Measure(Uri address, int players, int count, TimeSpan duration)
    {
        var transports = Enumerable.Range(0, count).Select(_ => new HttpTransport()).ToArray();
        try
        {
            var clients = transports.Select(t => new BackendClient(t, new BackendClientSettings { TitleId = TitleId, ServerUrl = address.ToString() })).ToArray();
            await Task.WhenAll(clients.Select((c, i) => BackendCalls.Login(c, "load-" + i)));
            // Told apart from the load below: with the first client count, the server's first calls.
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
