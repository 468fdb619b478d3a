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
}
