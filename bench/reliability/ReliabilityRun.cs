using System.Diagnostics;
using System.Text;
using Backend.Local;

namespace Bench.Reliability;

/// The attacks on the stand-alone backend server, repeated with figures:
/// dotnet run -c Release --project bench -- reliability [--clients 64] [--calls 200] [--kills 20] [--flood 10000]
///     [--board-players 100000] [--server DLL]
/// Malformed bodies (all 4xx, none 5xx), oversized fields (all refused, other players' calls quick
/// meanwhile), hostile statistic names (refused, memory and data folder as they were), a connection
/// flood (a connected device served during it, new ones after), N devices x M mixed calls (balances
/// exact), the first rank reads of a large board with writes beside them, the operator's mistakes
/// (one line each, exit 1), a session lost to a server restarted empty and a server that comes up
/// late, the title's bound on statistics, and kills of the server under load (no acknowledged write
/// lost, no 5xx), also after its database log was removed under it. Exits 1 when any of these does
/// not hold.
internal static class ReliabilityRun
{
    private const int MixedBalance = 1000;
    private const int KilledBalance = 1_000_000;
    private const int KilledDevices = 16;
    private const string Board = "race_score";
    private const int ColdReaders = 16;
    private const int ColdWriters = 8;

    public static async Task<int> RunAsync(string[] args)
    {
        var clients = Args.Int(args, "--clients", 64);
        var calls = Args.Int(args, "--calls", 200);
        var kills = Args.Int(args, "--kills", 20);
        var flood = Args.Int(args, "--flood", 10000);
        var boardPlayers = Args.Int(args, "--board-players", 100_000, least: ColdReaders + ColdWriters);
        var dll = ServerProcess.Dll(Args.FullPath(args, "--server"));
        var seedFile = Path.Combine(BuildList.ResourcesFolder, "Backend", "TitleData.json");
        var folder = Path.Combine(Path.GetTempPath(), "reliability-" + Guid.NewGuid().ToString("N"));
        var mixed = Enumerable.Range(0, clients).Select(i => $"mixed-{i}").ToList();
        var killed = Enumerable.Range(0, KilledDevices).Select(i => $"killed-{i}").ToList();
        var logless = Enumerable.Range(0, KilledDevices).Select(i => $"logless-{i}").ToList();
        SeededPlayers.Write(folder, boardPlayers, Wire.TitleId, Board, MixedBalance);
        Seed(folder, [.. mixed.Select(id => (id, MixedBalance)), .. killed.Select(id => (id, KilledBalance)), .. logless.Select(id => (id, KilledBalance))]);
        var checks = new List<(string, bool)>();
        var clock = Stopwatch.StartNew();
        using var server = new ServerProcess(folder, seedFile, dll);
        try
        {
            server.Start();

            var (bodies, functions, exceptions) = await MalformedBodies.Run(server.Address);
            Console.WriteLine(bodies);
            Console.WriteLine(functions + $", {exceptions} script exceptions");
            checks.Add(("malformed bodies all 4xx", bodies.Refused == bodies.Sent));
            checks.Add(("cloud functions never 5xx nor throw", functions.Failed == 0 && functions.NoAnswer == 0 && exceptions == 0));

            var oversized = await OversizedFields.Run(server.Address, folder);
            Console.WriteLine($"oversized fields: {oversized.Sent} sent, {oversized.Refused} refused as invalid parameters; " +
                              $"10 logins with a 10 MB custom id grew the database by {oversized.DatabaseGrowth} bytes; " +
                              $"while {oversized.AttackWrites} writes of 1.5 million keys came in, another player's calls took p50 " +
                              $"{oversized.OtherPlayerP50Ms:F1} ms, max {oversized.OtherPlayerMaxMs:F1} ms");
            checks.Add(("oversized fields all refused", oversized.Refused == oversized.Sent));
            checks.Add(("hostile logins keep the database small", oversized.DatabaseGrowth < 1024 * 1024));
            checks.Add(("another player's calls stay quick beside huge writes", oversized.OtherPlayerP50Ms < 20 && oversized.OtherPlayerMaxMs < 1000));

            var names = await HostileStatistics.Run(server, folder);
            Console.WriteLine($"hostile statistic names: {names.Sent} sent (300 board reads named by 1,000,000 characters, 100 posts of 100 " +
                              $"names of 10,000), {names.Refused} refused as invalid parameters; the server's memory grew by " +
                              $"{names.MemoryGrowth / (1024 * 1024)} MB, its data folder by {names.FolderGrowth} bytes");
            checks.Add(("hostile statistic names all refused", names.Refused == names.Sent));
            checks.Add(("hostile statistic names keep memory and data folder", names.MemoryGrowth < 100L * 1024 * 1024 && names.FolderGrowth < 1024 * 1024));

            var connections = await ConnectionFlood.Run(server, flood);
            Console.WriteLine($"connection flood: {flood} attempted, {connections.Opened} connected, {connections.Held} held by the server; " +
                              $"server up: {connections.ServerUp}, a device connected before served during it: " +
                              $"{connections.ServedDuring}/{connections.CallsDuring} calls, new devices served again after: {connections.ServedAfter}");
            checks.Add(("server survives the flood, serves a connected device during it and new ones after",
                connections.ServerUp && connections.ServedDuring == connections.CallsDuring && connections.ServedAfter));

            var started = Stopwatch.GetTimestamp();
            var load = await MixedLoad.Run(server.Address, mixed, MixedBalance, calls);
            var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
            Console.WriteLine($"mixed load: {load.Clients} clients x {calls} calls = {load.Calls} calls in {seconds:F1} s " +
                              $"({load.Calls / seconds:F0} calls/s); {load.Failed} failed, {load.Mismatches} answers off, " +
                              $"{load.Refusals} spends refused for want of Dravels, {load.ExactBalances}/{load.Clients} balances exact");
            checks.Add(("mixed load exact", load.Failed == 0 && load.Mismatches == 0 && load.ExactBalances == load.Clients));

            var cold = await ColdRankReads.Run(server.Address, [.. Enumerable.Range(0, ColdReaders).Select(i => "load-" + i)],
                [.. Enumerable.Range(ColdReaders, ColdWriters).Select(i => "load-" + i)], Board, boardPlayers);
            Console.WriteLine($"cold board of {boardPlayers} players: {cold.ReadMs.Length} first rank reads at once took " +
                              $"{cold.ReadMs[0]:F0} to {cold.ReadMs[^1]:F0} ms, {cold.ReadsWrong} wrong; {cold.WriteMs.Length} writes beside them, " +
                              $"slowest {cold.WriteMaxMs:F0} ms, {cold.WritesFailed} failed");
            checks.Add(("first rank reads of a cold board all answered, together (one read of the board)",
                cold.ReadsWrong == 0 && cold.ReadMs[^1] < 3 * cold.ReadMs[0] + 250));
            checks.Add(("writes beside the first rank reads not held", cold.WritesFailed == 0 && cold.WriteMaxMs < 500));

            var mistakes = OperatorMistakes.Run(dll, server.Port);
            foreach (var mistake in mistakes) Console.WriteLine($"  operator mistake, {mistake.Mistake}: {mistake.Answer}");
            Console.WriteLine($"operator mistakes: {mistakes.Count(m => m.Held)}/{mistakes.Count} answered as they should");
            checks.Add(("each operator mistake is one line and exit 1, --help the usage", mistakes.All(m => m.Held)));

            var lost = await LostSession.Run(dll, seedFile);
            Console.WriteLine($"lost session: after a restart on an empty folder the old ticket was answered {lost.Status} " +
                              $"({lost.ErrorCode}) in {lost.AnswerMs:F0} ms, logged in again: {lost.LoggedInAgain}; a server coming up " +
                              $"late refused {lost.DownCalls} calls while down (slowest {lost.SlowestDownMs:F0} ms) and was reached " +
                              $"{lost.ReachedAfterUpMs:F0} ms after it was up");
            checks.Add(("a ticket lost to an empty restart is 401 at once, and logs in again",
                lost is { Status: 401, ErrorCode: 1074, LoggedInAgain: true } && lost.AnswerMs < 2000));
            checks.Add(("a late server: refused at once while down, reached once up", lost.SlowestDownMs < 1000 && lost.ReachedAfterUpMs < 2000));

            var bound = await HostileStatistics.FillTheTitle(server.Address);
            Console.WriteLine($"statistics of the title: {bound.Posted} new names posted, {bound.Taken} taken, {bound.Refused} refused");
            checks.Add(("the title takes statistics up to its bound and no more", bound.Taken <= RequestLimits.MaxStatisticsPerTitle && bound.Refused > 0));

            var killing = await KillUnderLoad.Run(server, killed, KilledBalance, kills, seed: 12);
            Console.WriteLine($"kill -9 under load: {killing.Kills} kills, {killing.Acknowledged} acknowledged writes, " +
                              $"{killing.Unanswered} spends unanswered, {killing.Failed} answers 5xx; {killing.Lost} devices lost an acknowledged write, " +
                              $"{killing.Inconsistent} inconsistent, {killing.DamageReports} damage reports");
            checks.Add(("no acknowledged write lost", killing.Lost == 0 && killing.Inconsistent == 0 && killing.DamageReports == 0));
            checks.Add(("no 5xx under kills", killing.Failed == 0));
            checks.Add(("no damaged database set aside", Directory.GetFileSystemEntries(folder, "*.damaged-*").Length == 0));

            var toldBefore = server.Problems.Count;
            var removals = Math.Max(1, kills / 4);
            var removed = await KillUnderLoad.Run(server, logless, KilledBalance, removals, seed: 13, removeLogIn: folder);
            var told = server.Problems.Skip(toldBefore).Count(line => line.Contains("backend.db-wal was removed", StringComparison.Ordinal));
            Console.WriteLine($"kill -9 after the log was removed: {removed.Kills} removals and kills, {removed.Acknowledged} acknowledged writes, " +
                              $"{removed.Failed} answers 5xx; {removed.Lost} devices lost an acknowledged write, {removed.Inconsistent} inconsistent; " +
                              $"{told} removals told");
            checks.Add(("no acknowledged write lost to a kill after the log was removed", removed.Lost == 0 && removed.Inconsistent == 0));
            checks.Add(("each removed log told, no 5xx meanwhile", told == removals && removed.Failed == 0));
        }
        finally
        {
            server.Kill();
            Directory.Delete(folder, recursive: true);
        }
        var failed = checks.Where(c => !c.Item2).Select(c => c.Item1).ToList();
        Console.WriteLine($"{checks.Count - failed.Count}/{checks.Count} checks held in {clock.Elapsed.TotalSeconds:F0} s" +
                          (failed.Count == 0 ? "" : "; failed: " + string.Join(", ", failed)));
        return failed.Count == 0 ? 0 : 1;
    }

    /// The accounts and their balances, written before the server opens the folder.
    private static void Seed(string folder, IEnumerable<(string CustomId, int Balance)> accounts)
    {
        using var backend = new LocalBackend(new LocalBackendOptions { DataDirectory = folder, TitleId = Wire.TitleId });
        foreach (var (customId, balance) in accounts)
        {
            backend.Handle("LoginWithCustomID", null,
                Encoding.UTF8.GetBytes($"{{\"TitleId\":\"{Wire.TitleId}\",\"CustomId\":\"{customId}\",\"CreateAccount\":true}}"));
            backend.TryChangeBalance(backend.FindPlayerByCustomId(customId)!, ServiceFunctions.CreditsCurrency, balance, out _);
        }
    }
}
