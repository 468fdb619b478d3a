using System.Diagnostics;
using System.Text;
using Backend.Local;

namespace Bench.Reliability;

/// The attacks on the stand-alone backend server, repeated with figures:
/// dotnet run -c Release --project bench -- reliability [--clients 64] [--calls 200] [--kills 20] [--flood 10000]
///     [--board-players 100000] [--bodies 900] [--slow 1000] [--logins 4900] [--hold 30] [--server DLL]
/// Malformed bodies (all 4xx, none 5xx), oversized fields (all refused, other players' calls quick
/// meanwhile), hostile statistic names (refused, memory and data folder as they were), a connection
/// flood (a connected device served during it, new ones after), N devices x M mixed calls (balances
/// exact), the first rank reads of a large board with writes beside them, the operator's mistakes
/// (one line each, exit 1), a session lost to a server restarted empty and a server that comes up
/// late, the title's bound on statistics, and kills of the server under load (no acknowledged write
/// lost, no 5xx, every spend whose answer was lost settled by asking again under its request id),
/// also after its database log was removed under it; then the hostile network: bodies that never
/// come or stall (memory held under 200 MB), logins that stall by the thousand (a device with a
/// ticket served beside them), members named twice, slow and silent connections by the thousand
/// (newcomers served) also under an open-files limit of 1,024, and a disk that fills (no internal
/// detail told); each attack on the network holds for --hold seconds. Exits 1 when any of these
/// does not hold.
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
        Seed(folder, [.. mixed.Select(id => (id, MixedBalance)), .. killed.Select(id => (id, KilledBalance)), .. logless.Select(id => (id, KilledBalance)),
            (StalledLogins.Device, KilledBalance)]);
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
                              $"{killing.AskedAgain} spends asked again under their request id after a lost answer ({killing.Replayed} of them " +
                              $"made before the answer was lost, answered again and spent once), {killing.Unanswered} spends left unknown, " +
                              $"{killing.Failed} answers 5xx; {killing.Lost} devices lost an acknowledged write, " +
                              $"{killing.Inconsistent} inconsistent, {killing.DamageReports} damage reports");
            checks.Add(("no acknowledged write lost", killing.Lost == 0 && killing.Inconsistent == 0 && killing.DamageReports == 0));
            checks.Add(("every spend whose answer was lost settled by asking again under its request id", killing.Unanswered == 0));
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

            await HostileNetwork(server, dll, seedFile, args, checks);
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

    /// Bodies and connections that hold the server before or without a ticket, on the run's server,
    /// on one under a heap limit as in a 1 GB container and on one under an open-files limit of
    /// 1,024; bodies that name a member twice; a disk that fills.
    private static async Task HostileNetwork(ServerProcess server, string dll, string seedFile, string[] args, List<(string, bool)> checks)
    {
        var bodies = Args.Int(args, "--bodies", 900);
        var slow = Args.Int(args, "--slow", 1000);
        var hold = TimeSpan.FromSeconds(Args.Int(args, "--hold", 30));
        const long memoryBound = 200L * 1024 * 1024;

        var declared = await BodyFloods.DeclaredWithoutBody(server, bodies, hold);
        Console.WriteLine($"bodies declared and never sent: {bodies} x Content-Length 1 MB with no ticket; {Figures(declared, hold)}");
        checks.Add(("bodies declared and never sent hold no memory, a device served beside them",
            declared is { ServerUp: true } && declared.PeakGrowth < memoryBound && declared.Answered == declared.Calls));
        var chunked = await BodyFloods.ChunkedThenStalled(server, bodies, hold);
        Console.WriteLine($"chunked login bodies that stall: {bodies} x about 1 MB offered then nothing; {Figures(chunked, hold)}");
        checks.Add(("chunked bodies that stall hold under 200 MB, a device served beside them",
            chunked is { ServerUp: true } && chunked.PeakGrowth < memoryBound && chunked.Answered == chunked.Calls));

        var limited = Path.Combine(Path.GetTempPath(), "reliability-heap-" + Guid.NewGuid().ToString("N"));
        using (var small = new ServerProcess(limited, seedFile, dll) { Environment = { ["DOTNET_GCHeapHardLimit"] = "0x30000000" } })
        {
            small.Start();
            var heap = await BodyFloods.DeclaredWithoutBody(small, bodies, hold);
            Console.WriteLine($"the same under a 768 MB heap limit: {Figures(heap, hold)}{Ended(small)}");
            checks.Add(("bodies declared and never sent do not end a server under a heap limit", heap.ServerUp));
            small.Kill();
        }
        Directory.Delete(limited, recursive: true);

        var logins = Args.Int(args, "--logins", 4900);
        var stalled = await StalledLogins.Run(server, logins, hold);
        Console.WriteLine($"logins that stall: {logins} connections each sending part of a login body (16,000 of 20,000 bytes, 3,993 of " +
                          $"5,000 or 60 of 61) and opened again every 13 s: {stalled.Opened} opened, {stalled.Refused} answered before their body came (refused or timed out); " +
                          $"a device with a ticket spending beside them: {stalled.Spends} answered; server up: {stalled.ServerUp}");
        checks.Add(("a device with a ticket keeps 95% of its spends answered beside logins that stall", stalled is { ServerUp: true, Spends.Share: >= 0.95 }));

        var repeated = await RepeatedMemberBodies.Run(server.Address, "killed-0");
        Console.WriteLine($"members named twice: {repeated.Sent} bodies, {repeated.Refused} refused as invalid parameters; " +
                          $"balance {repeated.BalanceBefore} before, {repeated.BalanceAfter} after");
        checks.Add(("bodies naming a member twice all refused, nothing spent", repeated.Refused == repeated.Sent && repeated.BalanceAfter == repeated.BalanceBefore));

        await Connections("the run's server", server, slow, hold, checks);
        var described = Path.Combine(Path.GetTempPath(), "reliability-files-" + Guid.NewGuid().ToString("N"));
        using (var few = new ServerProcess(described, seedFile, dll) { OpenFiles = 1024 })
        {
            few.Start();
            var idle = await HeldConnections.Silent(few, 900, hold);
            Console.WriteLine($"open-files limit 1,024, 900 silent connections: {Figures(idle)}{Ended(few)}");
            checks.Add(("under 1,024 open files, 900 silent connections end nothing and shut nobody out", Holds(idle)));
            if (few.Running) await Connections("open-files limit 1,024", few, slow, hold, checks);
            few.Kill();
        }
        Directory.Delete(described, recursive: true);

        var full = await FullDisk.Run(dll, seedFile);
        if (full == null)
        {
            Console.WriteLine("full disk: left out (mounting a small file system needs root)");
            return;
        }
        Console.WriteLine($"full disk: {full.Failures} failed writes told, {full.Leaks} naming an internal detail, " +
                          $"{full.Traced} with a failure id the server's log names; served again once room was made: {full.ServedAfter}");
        checks.Add(("a full disk tells no internal detail, each failure traced in the log", full.Failures > 0 && full.Leaks == 0 && full.Traced == full.Failures));
    }

    private static async Task Connections(string which, ServerProcess server, int slow, TimeSpan hold, List<(string, bool)> checks)
    {
        var dribbling = await HeldConnections.DribblingHeaders(server, slow, hold);
        Console.WriteLine($"{which}, {slow} connections sending a header byte every 5 s: {Figures(dribbling)}{Ended(server)}");
        checks.Add(($"{which}: newcomers served beside {slow} slow connections", Holds(dribbling)));
        if (!server.Running) return;
        var many = await HeldConnections.Silent(server, 10_000, hold);
        Console.WriteLine($"{which}, 10,000 connections at once: {Figures(many)}{Ended(server)}");
        checks.Add(($"{which}: newcomers served beside 10,000 connections at once", Holds(many)));
    }

    private static bool Holds(HeldConnections.Result held) =>
        held.ServerUp && held.Newcomers.Share >= 0.95 && held.Kept.Answered == held.Kept.Calls;

    private static string Figures(BodyFloods.Result flood, TimeSpan hold) =>
        $"RSS {flood.MemoryBefore / (1024 * 1024)} MB before, peak +{flood.PeakGrowth / (1024 * 1024)} MB, " +
        $"+{flood.GrowthAfter / (1024 * 1024)} MB {BodyFloods.AfterwardsWait(hold).TotalSeconds:F0} s after; server up: {flood.ServerUp}; a device beside: {flood.Answered}/{flood.Calls} answered";

    private static string Figures(HeldConnections.Result held) =>
        $"{held.Opened} opened; newcomers answered {held.Newcomers}, a kept-alive device {held.Kept}; server up: {held.ServerUp}";

    private static string Ended(ServerProcess server)
    {
        if (server.Running) return "";
        string last;
        lock (server.Problems) last = server.Problems.LastOrDefault(l => l.Trim().Length > 0) ?? "";
        return $" (ended, exit {server.ExitCode}: {last})";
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
