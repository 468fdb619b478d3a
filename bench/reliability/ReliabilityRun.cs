using System.Diagnostics;
using System.Text;
using Platform.Backend.Local;

namespace Bench.Reliability;

/// The attacks on the stand-alone backend server, repeated with figures:
/// dotnet run -c Release --project bench -- reliability [--clients 64] [--calls 200] [--kills 20] [--flood 10000] [--server DLL]
/// Malformed bodies (all 4xx, none 5xx), oversized fields (all refused), a connection flood, N
/// devices x M mixed calls (balances exact), and kills of the server under load (no acknowledged
/// write lost). Exits 1 when any of these does not hold.
internal static class ReliabilityRun
{
    private const int MixedBalance = 1000;
    private const int KilledBalance = 1_000_000;
    private const int KilledDevices = 16;

    public static async Task<int> RunAsync(string[] args)
    {
        var clients = Args.Int(args, "--clients", 64);
        var calls = Args.Int(args, "--calls", 200);
        var kills = Args.Int(args, "--kills", 20);
        var flood = Args.Int(args, "--flood", 10000);
        var dll = Text(args, "--server");
        var folder = Path.Combine(Path.GetTempPath(), "reliability-" + Guid.NewGuid().ToString("N"));
        var mixed = Enumerable.Range(0, clients).Select(i => $"mixed-{i}").ToList();
        var killed = Enumerable.Range(0, KilledDevices).Select(i => $"killed-{i}").ToList();
        Seed(folder, [.. mixed.Select(id => (id, MixedBalance)), .. killed.Select(id => (id, KilledBalance))]);
        var checks = new List<(string, bool)>();
        var clock = Stopwatch.StartNew();
        using var server = new ServerProcess(folder, Path.Combine(BuildList.ResourcesFolder, "Backend", "TitleData.json"), dll);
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

            var connections = await ConnectionFlood.Run(server, flood);
            Console.WriteLine($"connection flood: {flood} attempted, {connections.Opened} connected, {connections.Held} held by the server; " +
                              $"server up: {connections.ServerUp}, served again after: {connections.ServedAfter}");
            checks.Add(("server survives the flood and serves after", connections.ServerUp && connections.ServedAfter));

            var started = Stopwatch.GetTimestamp();
            var load = await MixedLoad.Run(server.Address, mixed, MixedBalance, calls);
            var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
            Console.WriteLine($"mixed load: {load.Clients} clients x {calls} calls = {load.Calls} calls in {seconds:F1} s " +
                              $"({load.Calls / seconds:F0} calls/s); {load.Failed} failed, {load.Mismatches} answers off, " +
                              $"{load.Refusals} spends refused for want of Dravels, {load.ExactBalances}/{load.Clients} balances exact");
            checks.Add(("mixed load exact", load.Failed == 0 && load.Mismatches == 0 && load.ExactBalances == load.Clients));

            var killing = await KillUnderLoad.Run(server, killed, KilledBalance, kills, seed: 12);
            Console.WriteLine($"kill -9 under load: {killing.Kills} kills, {killing.Acknowledged} acknowledged writes, " +
                              $"{killing.Unanswered} spends unanswered; {killing.Lost} devices lost an acknowledged write, " +
                              $"{killing.Inconsistent} inconsistent, {killing.DamageReports} damage reports");
            checks.Add(("no acknowledged write lost", killing.Lost == 0 && killing.Inconsistent == 0 && killing.DamageReports == 0));
            checks.Add(("no damaged database set aside", Directory.GetFileSystemEntries(folder, "*.damaged-*").Length == 0));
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

    private static string? Text(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? Path.GetFullPath(args[i + 1]) : null;
    }
}
