using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Platform.Backend.Client;
using Wire.Models;
using Platform.Backend.Transport;

namespace Bench;

/// What the backend-server keeps on disk over a long run of play: P players (devices, each its
/// own connection pool) call back to back for M minutes, each logging in again every 20 calls (a
/// device restarting, a new ticket each time) and otherwise reading its save, spending a Dravel
/// with the play-stream event the SDK asks for, posting a score and reading the board. Every
/// sample tells the database's size on disk (the database and its log), the rows of events and
/// tickets, and the server's resident memory; the end tells the growth per minute over the second
/// half, which is to be flat once the bounds on what is kept are reached.
/// dotnet run -c Release --project bench -- backend-soak [--minutes 10] [--players 32] [--sample 60] [--server DLL]
internal static class BackendSoak
{
    private const string TitleId = "7F2A1";
    private const string Board = "race_score";
    private const int StartBalance = 100_000_000;
    private const int CallsPerLogin = 20;

    private static readonly ExecuteCloudScriptRequest Spend = new()
    {
        FunctionName = "SpendDravels",
        FunctionParameter = """{"amount":1}""",
        GeneratePlayStreamEvent = true,
    };

    public static async Task<int> RunAsync(string[] args)
    {
        var minutes = Args.Int(args, "--minutes", 10);
        var players = Args.Int(args, "--players", 32);
        var sample = TimeSpan.FromSeconds(Args.Int(args, "--sample", 60));
        var folder = Directory.CreateTempSubdirectory("backend-soak-").FullName;
        try
        {
            SeededPlayers.Write(folder, players, TitleId, Board, StartBalance);
            using var server = new ServerProcess(folder, seedFile: null, ServerProcess.Dll(Args.FullPath(args, "--server")));
            server.Start();
            var duration = TimeSpan.FromMinutes(minutes);
            var clock = Stopwatch.StartNew();
            long calls = 0, failed = 0;
            var devices = Enumerable.Range(0, players).Select(i => Task.Run(async () =>
            {
                using var transport = new HttpTransport();
                var client = new BackendClient(transport, new BackendClientSettings { TitleId = TitleId, ServerUrl = server.Address.ToString() });
                var random = new Random(i);
                for (var n = 0; clock.Elapsed < duration; n++)
                {
                    try
                    {
                        await Call(client, n % CallsPerLogin == 0 ? -1 : random.Next(10), "load-" + i, random);
                        Interlocked.Increment(ref calls);
                    }
                    catch (InvalidOperationException)
                    {
                        Interlocked.Increment(ref failed);
                    }
                }
            })).ToList();

            var samples = new List<(double Minutes, long Bytes)>();
            Console.WriteLine($"{players} players, {minutes} min against {server.Address}");
            while (clock.Elapsed < duration)
            {
                await Task.WhenAny(Task.WhenAll(devices), Task.Delay(sample));
                var (database, log, events, tickets) = Kept(folder);
                samples.Add((clock.Elapsed.TotalMinutes, database + log));
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "  {0,5:F1} min  {1,10:N0} calls  database {2,6:F1} MB + log {3,5:F1} MB  {4,9:N0} events  {5,7:N0} tickets  server {6,4} MB resident",
                    clock.Elapsed.TotalMinutes, Interlocked.Read(ref calls), database / 1e6, log / 1e6, events, tickets, server.Memory / (1024 * 1024)));
            }
            await Task.WhenAll(devices);

            var half = samples.Where(s => s.Minutes >= minutes / 2.0).ToList();
            var growth = half.Count < 2 ? 0 : (half[^1].Bytes - half[0].Bytes) / 1e6 / (half[^1].Minutes - half[0].Minutes);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0:N0} calls in {1:F1} min ({2:F0} calls/s), {3} failed; the database grew {4:F2} MB a minute over the second half",
                calls, clock.Elapsed.TotalMinutes, calls / clock.Elapsed.TotalSeconds, failed, growth));
            return failed == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task Call(BackendClient client, int roll, string customId, Random random)
    {
        switch (roll)
        {
            case < 0:
                await BackendCalls.Login(client, customId);
                break;
            case < 5:
                await BackendCalls.Run<GetUserDataResult>((ok, fail) => client.GetUserData(new GetUserDataRequest { Keys = ["save_data"] }, ok, fail));
                break;
            case < 8:
                var answer = await BackendCalls.Execute(client, Spend);
                if ((int?)answer.FunctionResult?["code"] != 200) throw new InvalidOperationException("a spend was refused: " + answer.FunctionResult);
                break;
            case 8:
                await BackendCalls.Run<UpdatePlayerStatisticsResult>((ok, fail) => client.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest
                {
                    Statistics = [new StatisticUpdate { StatisticName = Board, Value = random.Next(0, 5_000) }],
                }, ok, fail));
                break;
            default:
                await BackendCalls.Run<GetLeaderboardAroundPlayerResult>((ok, fail) => client.GetLeaderboardAroundPlayer(
                    new GetLeaderboardAroundPlayerRequest { StatisticName = Board, MaxResultsCount = 10 }, ok, fail));
                break;
        }
    }

    /// The bytes of the database and of its log, and the rows of events and tickets as committed,
    /// read beside the running server.
    private static (long Database, long Log, long Events, long Tickets) Kept(string folder)
    {
        var database = Path.Combine(folder, "backend.db");
        static long Bytes(string file) => File.Exists(file) ? new FileInfo(file).Length : 0;
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        long Count(string table)
        {
            using var command = db.CreateCommand();
            command.CommandText = "SELECT COUNT(*) FROM " + table;
            return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
        return (Bytes(database), Bytes(database + "-wal"), Count("events"), Count("sessions"));
    }
}
