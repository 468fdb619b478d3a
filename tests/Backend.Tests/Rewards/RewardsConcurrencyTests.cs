using System.Text.Json.Nodes;
using Platform.Backend.Client;

namespace Backend.Tests.Rewards;

public sealed class RewardsConcurrencyTests
{
    [Fact]
    public async Task SixteenClientsSpendingAHundredTimesEach_LoseNoUpdate()
    {
        await using var rig = await RewardsRig.Create();
        // Two devices per account, so every balance is changed from two clients at once.
        var clients = new List<(BackendClient Client, string Player)>();
        for (var i = 0; i < 16; i++)
        {
            var client = new BackendClient(rig.Rig.Transport!, new BackendClientSettings { TitleId = "T3ST" });
            var login = await rig.Rig.Login("spender-" + i / 2, client: client);
            clients.Add((client, login.PlayFabId!));
        }
        foreach (var player in clients.Select(c => c.Player).Distinct())
            Assert.True(rig.Backend.TryChangeBalance(player, RewardsRig.Currency, 250, out _));

        var answers = await Task.WhenAll(clients.Select(async c =>
        {
            var seen = new List<(string, int, int, long)>();
            for (var i = 0; i < 100; i++)
            {
                var answer = await RewardsRig.Call(c.Client, "SpendDravels", """{"amount":1}""");
                seen.Add((c.Player, (int)answer["code"]!, (int)answer["wallet"]!["rubyCredits"]!, (long)answer["wallet"]!["version"]!));
            }
            return seen;
        }));

        var all = answers.SelectMany(a => a).ToList();
        Assert.All(all, a => Assert.Equal(200, a.Item2));
        foreach (var group in all.GroupBy(a => a.Item1))
        {
            Assert.Equal(50, rig.Backend.GetBalance(group.Key, RewardsRig.Currency));
            // Each spend saw its own balance: none was applied on a stale one.
            Assert.Equal(Enumerable.Range(50, 200), group.Select(a => a.Item3).Order());
            // The later the change, the higher its version: a device can put the answers in order.
            Assert.Equal(Enumerable.Range(50, 200).Reverse(), group.OrderBy(a => a.Item4).Select(a => a.Item3));
        }
    }

    public static TheoryData<string, string> Retried => new()
    {
        { "SpendDravels", """{"amount":7,"requestId":"r1"}""" },
        { "RollSlotMachine", """{"bet":7,"requestId":"r1"}""" },
    };

    /// A device that asks again while its first call is still running: every copy of the call
    /// answers as the one that ran, and only that one moves Dravels.
    [Theory, MemberData(nameof(Retried))]
    public async Task TwentyCopiesOfOneRequestAtOnce_AreAppliedOnce(string function, string argument)
    {
        await using var rig = await RewardsRig.Create(Local.Rig.Http);
        rig.Give(100);

        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Task.Run(() => rig.Call(function, JsonNode.Parse(argument)))));

        Assert.All(answers, a => Assert.Equal(200, (int)a["code"]!));
        var applied = Assert.Single(answers, a => !(bool)a["replay"]!);
        Assert.Equal(100 - 7 + ((int?)applied["reward"] ?? 0), rig.Balance);
        Assert.All(answers, a => Assert.Equal((int?)applied["reward"], (int?)a["reward"]));
    }
}
