using System.Text.Json.Nodes;

namespace Bench.Reliability;

/// N devices at once, each making M calls of every kind in a seeded mix; each device checks every
/// answer against what it knows its own account must hold, and at the end every balance must be
/// exactly its start less the spends that were answered as done.
internal static class MixedLoad
{
    public sealed record Result(int Clients, int Calls, int Failed, int Mismatches, int ExactBalances, int Refusals);

    public static async Task<Result> Run(Uri server, IReadOnlyList<string> customIds, int startBalance, int callsEach)
    {
        var outcomes = await Task.WhenAll(customIds.Select((id, i) => Task.Run(() => Device(server, id, startBalance, callsEach, seed: i))));
        return new Result(customIds.Count, outcomes.Sum(o => o.Calls), outcomes.Sum(o => o.Failed), outcomes.Sum(o => o.Mismatches),
            outcomes.Count(o => o.Exact), outcomes.Sum(o => o.Refusals));
    }

    private static async Task<(int Calls, int Failed, int Mismatches, bool Exact, int Refusals)> Device(Uri server, string customId, int balance, int calls, int seed)
    {
        using var wire = new Wire(server);
        if (!await wire.Login(customId)) return (1, 1, 0, false, 0);
        var random = new Random(seed);
        int failed = 0, mismatches = 0, refusals = 0, stored = -1;
        for (var step = 0; step < calls; step++)
        {
            var pick = random.Next(100);
            if (pick < 30)
            {
                var amount = random.Next(1, 50);
                var answer = await wire.Function("SpendDravels", new JsonObject { ["amount"] = amount });
                if (answer == null) failed++;
                else if ((int?)answer["code"] == 200)
                {
                    balance -= amount;
                    if ((int?)answer["wallet"]?["rubyCredits"] != balance) mismatches++;
                }
                else if ((int?)answer["code"] == 402 && amount > balance) refusals++;
                else mismatches++;
            }
            else if (pick < 45)
            {
                var answer = await wire.Function("GetWallet", null);
                if (answer == null) failed++;
                else if ((int?)answer["rubyCredits"] != balance) mismatches++;
            }
            else if (pick < 60)
            {
                var (status, _) = await wire.Post("UpdateUserData", new JsonObject { ["Data"] = new JsonObject { ["step"] = step.ToString() } }.ToJsonString());
                if (status == 200) stored = step;
                else failed++;
            }
            else if (pick < 70)
            {
                var (status, envelope) = await wire.Post("GetUserData", "{}");
                if (status != 200) failed++;
                else if (stored >= 0 && (string?)envelope?["data"]?["Data"]?["step"]?["Value"] != stored.ToString()) mismatches++;
            }
            else if (pick < 80)
            {
                var (status, _) = await wire.Post("UpdatePlayerStatistics", $"{{\"Statistics\":[{{\"StatisticName\":\"load\",\"Value\":{step}}}]}}");
                if (status != 200) failed++;
            }
            else if (pick < 90)
            {
                var (status, _) = await wire.Post("GetLeaderboard", "{\"StatisticName\":\"load\",\"MaxResultsCount\":10}");
                if (status != 200) failed++;
            }
            else
            {
                var (status, _) = pick < 95
                    ? await wire.Post("GetTitleData", "{\"Keys\":[\"game_meta\"]}")
                    : await wire.Post("ExecuteCloudScript", "{\"FunctionName\":\"ReportInterstitialAd\",\"FunctionParameter\":{\"placement\":\"load\"},\"GeneratePlayStreamEvent\":true}");
                if (status != 200) failed++;
            }
        }
        var final = await wire.Function("GetWallet", null);
        return (calls + 1, failed, mismatches, (int?)final?["rubyCredits"] == balance, refusals);
    }
}
