using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Bench.Reliability;

/// Devices spend and write without pause while the server is killed outright (SIGKILL) and started
/// again, over and over; with a data folder given, its database log is removed under the running
/// server before each kill, as a careless operator would. Each spend carries a request id of its
/// own, and a spend whose answer was lost is asked for again with it until it is answered, as a
/// device does. Afterwards no write the server answered as done may be missing: each balance is at
/// most its start less the acknowledged spends (and at least that less the spends whose outcome
/// stayed unknown), each stored counter at least the last acknowledged one.
internal static class KillUnderLoad
{
    /// Failed: the answers 5xx; a server that was killed answers nothing, never a failure. AskedAgain:
    /// spends whose answer was lost at least once; Replayed: of those, the ones the server had made
    /// before the answer was lost (answered again under their request id); Unanswered: spends whose
    /// outcome stayed unknown.
    public sealed record Result(int Kills, int Acknowledged, int AskedAgain, int Replayed, int Unanswered, int Failed, int Lost,
        int Inconsistent, int DamageReports);

    /// How long a device keeps asking for one spend's outcome: longer than a restart takes.
    private static readonly TimeSpan AskingFor = TimeSpan.FromSeconds(30);

    private sealed class Device(string customId)
    {
        public string CustomId { get; } = customId;
        public int AckedSpends;
        public int AskedAgain;
        public int Replayed;
        public int UnknownSpends;
        public int Failed;
        public int AckedCounter = -1;
        public int TriedCounter = -1;
    }

    public static async Task<Result> Run(ServerProcess server, IReadOnlyList<string> customIds, int startBalance, int kills, int seed,
        string? removeLogIn = null)
    {
        var devices = customIds.Select(id => new Device(id)).ToList();
        using var stop = new CancellationTokenSource();
        var load = devices.Select(d => Task.Run(() => Work(server.Address, d, stop.Token))).ToList();
        var random = new Random(seed);
        for (var i = 0; i < kills; i++)
        {
            if (removeLogIn != null)
            {
                await Task.Delay(random.Next(300, 900));
                File.Delete(Path.Combine(removeLogIn, "backend.db-wal"));
            }
            await Task.Delay(random.Next(300, 900));
            server.Kill();
            await Task.Delay(random.Next(0, 200));
            server.Start();
        }
        await Task.Delay(500);
        stop.Cancel();
        await Task.WhenAll(load);

        int lost = 0, inconsistent = 0;
        foreach (var device in devices)
        {
            using var wire = new Wire(server.Address);
            if (!await wire.Login(device.CustomId)) throw new InvalidOperationException("no login after the kills");
            var balance = (int?)(await wire.Function("GetWallet", null))?["rubyCredits"] ?? throw new InvalidOperationException("no wallet");
            var (_, envelope) = await wire.Post("GetUserData", "{}");
            var counter = int.TryParse((string?)envelope?["data"]?["Data"]?["counter"]?["Value"], out var c) ? c : -1;
            var acked = startBalance - device.AckedSpends;
            if (balance > acked || counter < device.AckedCounter) lost++;
            else if (balance < acked - device.UnknownSpends || counter > device.TriedCounter) inconsistent++;
        }
        var damage = server.Problems.Count(line => line.Contains("is damaged", StringComparison.Ordinal));
        return new Result(kills, devices.Sum(d => d.AckedSpends) + devices.Count(d => d.AckedCounter >= 0),
            devices.Sum(d => d.AskedAgain), devices.Sum(d => d.Replayed), devices.Sum(d => d.UnknownSpends), devices.Sum(d => d.Failed),
            lost, inconsistent, damage);
    }

    private static async Task Work(Uri server, Device device, CancellationToken stop)
    {
        using var wire = new Wire(server);
        while (!stop.IsCancellationRequested)
        {
            if (wire.Ticket == null && !await wire.Login(device.CustomId))
            {
                await Task.Delay(50, CancellationToken.None);
                continue;
            }
            await Spend(wire, device);

            var next = device.TriedCounter + 1;
            device.TriedCounter = next;
            var (status, _) = await wire.Post("UpdateUserData", new JsonObject { ["Data"] = new JsonObject { ["counter"] = next.ToString() } }.ToJsonString());
            if (status == 200) device.AckedCounter = next;
            else if (status == 401) wire.Ticket = null;
            else if (status >= 500) device.Failed++;
        }
    }

    /// One spend, asked for until its outcome is known (or for AskingFor).
    private static async Task Spend(Wire wire, Device device)
    {
        var body = new JsonObject
        {
            ["FunctionName"] = "SpendDravels",
            ["FunctionParameter"] = new JsonObject { ["amount"] = 1, ["requestId"] = Guid.NewGuid().ToString("N") },
        }.ToJsonString();
        var asking = Stopwatch.StartNew();
        for (var attempt = 0; ; attempt++)
        {
            if (attempt > 0)
            {
                if (attempt == 1) device.AskedAgain++;
                if (asking.Elapsed > AskingFor)
                {
                    device.UnknownSpends++;
                    return;
                }
                // Mostly a server that is down: knock again a little later.
                await Task.Delay(20, CancellationToken.None);
            }
            if (wire.Ticket == null && !await wire.Login(device.CustomId)) continue;
            var (status, envelope) = await wire.Post("ExecuteCloudScript", body);
            if (status == 200 && envelope?["data"]?["FunctionResult"] is JsonObject result)
            {
                if ((int?)result["code"] == 200) device.AckedSpends++;
                if ((bool?)result["replay"] == true) device.Replayed++;
                return;
            }
            if (status == 401) wire.Ticket = null;
            // A 5xx may or may not have spent, as a lost answer; but it is a failure, not a kill.
            else if (status >= 500) device.Failed++;
        }
    }
}
