using System.Text.Json.Nodes;

namespace Backend.Tests.Rewards;

public sealed class SpendDravelsTests
{
    [Theory]
    [InlineData(4, 200, 6)]
    [InlineData(10, 200, 0)]
    [InlineData(0, 400, 10)]
    [InlineData(-3, 400, 10)]
    [InlineData(11, 402, 10)]
    public async Task Spend_IsTakenOnlyWhenPositiveAndCovered(int amount, int code, int balance)
    {
        await using var rig = await RewardsRig.Create();
        rig.Give(10);

        // As the client sends it: JSON text, not an object.
        var answer = await rig.Call("SpendDravels", $$"""{"amount":{{amount}}}""");

        Assert.Equal(code, (int)answer["code"]!);
        Assert.Equal(balance, rig.Balance);
        // The gift and the spend: two changes, so the version is one past the gift's time.
        var version = rig.Time.Now.ToUnixTimeMilliseconds() + 1;
        // A refusal carries no wallet: the device reads it again instead.
        var wallet = code == 200 ? $$"""{"rubyCredits":{{balance}},"country":"DE","version":{{version}}}""" : null;
        Assert.Equal(wallet, answer["wallet"]?.ToJsonString());
    }

    public static TheoryData<object?, int> Arguments => new()
    {
        { new JsonObject { ["amount"] = 3 }, 200 },
        { "not json", 400 },
        { """{"amount":"3"}""", 400 },
        { """{"amount":2.5}""", 400 },
        { 3, 400 },
        { null, 400 },
        { """{"amount":3,"requestId":"r1"}""", 200 },
        { new JsonObject { ["amount"] = 3, ["requestId"] = "r1" }, 200 },
        { """{"amount":3,"requestId":""}""", 400 },
        { new JsonObject { ["amount"] = 3, ["requestId"] = new string('r', 65) }, 400 },
        { """{"amount":3,"requestId":7}""", 400 },
    };

    [Theory, MemberData(nameof(Arguments))]
    public async Task Spend_TakesAnObjectOrItsJsonTextAndRefusesAnythingElse(object? argument, int code)
    {
        await using var rig = await RewardsRig.Create();
        rig.Give(10);

        var answer = await rig.Call("SpendDravels", argument);

        Assert.Equal(code, (int)answer["code"]!);
        Assert.Equal(code == 200 ? 7 : 10, rig.Balance);
    }

    [Fact]
    public async Task EachRequestId_IsSpentOnceAndItsRetryIsAnsweredAgain()
    {
        await using var rig = await RewardsRig.Create();
        rig.Give(10);

        var first = await rig.Call("SpendDravels", Spend(4, "r1"));
        Assert.Equal((200, false, 6), ((int)first["code"]!, (bool)first["replay"]!, (int)first["wallet"]!["rubyCredits"]!));
        Assert.Equal(6, rig.Balance);

        // Its retry, after a gift came in, is the same spend: answered with the wallet as it is now.
        rig.Give(5);
        var retry = await rig.Call("SpendDravels", Spend(4, "r1"));
        Assert.Equal((200, true, 11), ((int)retry["code"]!, (bool)retry["replay"]!, (int)retry["wallet"]!["rubyCredits"]!));
        Assert.Equal((long)(await rig.Call("GetWallet"))["version"]!, (long)retry["wallet"]!["version"]!);
        var other = await rig.Call("SpendDravels", Spend(5, "r1"));
        Assert.Equal(400, (int)other["code"]!);
        Assert.Null(other["wallet"]);
        Assert.Equal(11, rig.Balance);

        // A refusal is kept with its id too; other spends are judged on their own, with or without an id.
        Assert.Equal(402, (int)(await rig.Call("SpendDravels", Spend(20, "r2")))["code"]!);
        rig.Give(20);
        var refusedAgain = await rig.Call("SpendDravels", Spend(20, "r2"));
        Assert.Equal((402, true), ((int)refusedAgain["code"]!, (bool)refusedAgain["replay"]!));
        var second = await rig.Call("SpendDravels", Spend(20, "r3"));
        Assert.Equal((200, false), ((int)second["code"]!, (bool)second["replay"]!));
        for (var i = 0; i < 2; i++) Assert.Equal(200, (int)(await rig.Call("SpendDravels", """{"amount":1}"""))["code"]!);
        Assert.Equal(9, rig.Balance);

        // Request ids are the player's own: another player's "r1" is a spend of its own.
        var (client, player) = await rig.OtherPlayer("other");
        Assert.True(rig.Backend.TryChangeBalance(player, RewardsRig.Currency, 10, out _));
        var theirs = await RewardsRig.Call(client, "SpendDravels", Spend(4, "r1"));
        Assert.Equal((200, false), ((int)theirs["code"]!, (bool)theirs["replay"]!));
        Assert.Equal(6, rig.Backend.GetBalance(player, RewardsRig.Currency));
        Assert.Equal(9, rig.Balance);
    }

    private static string Spend(int amount, string requestId) => $$"""{"amount":{{amount}},"requestId":"{{requestId}}"}""";
}
