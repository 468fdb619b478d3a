using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Bench.Reliability;

/// Fields past the service's bounds, each sent once: all refused as invalid parameters. Then what
/// the earlier attacks did: ten unauthenticated logins with a 10 MB custom id (the database must
/// not grow), and huge user-data writes while another player calls (its latency is measured).
internal static class OversizedFields
{
    public sealed record Result(int Sent, int Refused, long DatabaseGrowth, int AttackWrites, double OtherPlayerMaxMs, double OtherPlayerP50Ms);

    public static async Task<Result> Run(Uri server, string dataFolder)
    {
        using var wire = new Wire(server);
        if (!await wire.Login("oversized-fields")) throw new InvalidOperationException("no login");
        static string Text(int n) => new('x', n);
        static string Keys(int count, int keyLength, int valueLength) =>
            new JsonObject(Enumerable.Range(0, count).Select(i => KeyValuePair.Create(i.ToString("D" + keyLength), (JsonNode?)Text(valueLength)))).ToJsonString();
        (string Call, string Body)[] requests =
        [
            ("LoginWithCustomID", $"{{\"TitleId\":\"{Wire.TitleId}\",\"CustomId\":\"{Text(101)}\",\"CreateAccount\":true}}"),
            ("LoginWithCustomID", $"{{\"TitleId\":\"{Wire.TitleId}\",\"CustomId\":\"{Text(10 * 1024 * 1024)}\",\"CreateAccount\":true}}"),
            ("UpdateUserData", $"{{\"Data\":{Keys(11, 4, 1)}}}"),
            ("UpdateUserData", $"{{\"Data\":{Keys(1, 65, 1)}}}"),
            ("UpdateUserData", $"{{\"Data\":{Keys(1, 4, 300 * 1024 + 1)}}}"),
            ("UpdateUserData", $"{{\"KeysToRemove\":[{string.Join(",", Enumerable.Range(0, 11).Select(i => $"\"k{i}\""))}]}}"),
            ("UpdateUserData", $"{{\"Data\":{Keys(1500000, 7, 1)}}}"),
            ("UpdatePlayerStatistics", $"{{\"Statistics\":[{string.Join(",", Enumerable.Range(0, 101).Select(i => $"{{\"StatisticName\":\"s{i}\",\"Value\":1}}"))}]}}"),
            ("ExecuteCloudScript", $"{{\"FunctionName\":\"{Text(101)}\"}}"),
            ("ExecuteCloudScript", $"{{\"FunctionName\":\"ReportRewardedAd\",\"FunctionParameter\":{{\"placement\":\"{Text(2 * 1024 * 1024)}\"}}}}"),
            ("GetTitleData", $"{{\"Keys\":[\"{Text(1024 * 1024)}\"]}}"),
        ];
        var refused = 0;
        foreach (var (call, body) in requests)
        {
            var (status, envelope) = await wire.Post(call, body);
            if (status == 400 && (int?)envelope?["errorCode"] == 1000) refused++;
            else Console.WriteLine($"  not refused: {status} {call} ({body.Length} bytes)");
        }

        // The same attacks that once grew the database by hundreds of megabytes.
        var before = Folder.Size(dataFolder);
        for (var i = 0; i < 10; i++)
        {
            using var stranger = new Wire(server);
            await stranger.Post("LoginWithCustomID", $"{{\"TitleId\":\"{Wire.TitleId}\",\"CustomId\":\"{i}{Text(10 * 1024 * 1024)}\",\"CreateAccount\":true}}");
        }
        var growth = Folder.Size(dataFolder) - before;

        // Huge writes from one player while another keeps calling.
        var flood = $"{{\"Data\":{Keys(1500000, 7, 1)}}}";
        using var attacker = new Wire(server);
        await attacker.Login("attacker");
        using var other = new Wire(server);
        await other.Login("bystander");
        var stop = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        var writes = 0;
        var attack = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                await attacker.Post("UpdateUserData", flood);
                writes++;
            }
        });
        var latencies = new List<double>();
        while (!stop.IsCancellationRequested)
        {
            var started = Stopwatch.GetTimestamp();
            await other.Function("GetWallet", null);
            latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
        await attack;
        latencies.Sort();
        return new Result(requests.Length, refused, growth, writes, latencies[^1], latencies[latencies.Count / 2]);
    }
}
