using System.Text.Json.Nodes;
using Ulvenca.Core;
using VelmoranthSDK.Lottery;

namespace Sdk.Tests.Lotteries;

[Collection(StaticStateCollection.Name)]
public sealed class SlotMachineTests : IDisposable
{
    private readonly SdkFixture _sdk = new();

    public SlotMachineTests()
    {
        _sdk.StartLotteries();
        _sdk.Wallet.Set(100);
    }

    public void Dispose() => _sdk.Dispose();

    private static SlotMachineHandler.SlotMachineResult Spin(int bet)
    {
        SlotMachineHandler.SlotMachineResult? result = null;
        Lottery.SlotMachine.Spin(bet).Done(r => result = r);
        return result!.Value;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(101)]
    public void A_bet_that_is_not_positive_or_not_covered_is_refused_without_a_call(int bet)
    {
        var result = Spin(bet);

        Assert.False(result.success);
        Assert.Equal((0f, 0), (result.multiplier, result.reward));
        Assert.Empty(_sdk.Scripts.Calls);
    }

    [Fact]
    public void A_bet_of_the_whole_balance_is_sent_and_the_answers_wallet_sets_the_balance()
    {
        _sdk.Scripts.Answer("RollSlotMachine", """{"code":200,"reward":200,"multiplier":2,"wallet":{"rubyCredits":200,"country":"US"}}""");

        var result = Spin(100);

        Assert.Equal((true, 2f, 200), (result.success, result.multiplier, result.reward));
        Assert.Equal(200, _sdk.Wallet.Credits.Value);
        var call = Assert.Single(_sdk.Scripts.Calls);
        Assert.Equal("""{"bet":100}""", Assert.IsAssignableFrom<JsonNode>(call.Args).ToJsonString());
        Assert.True(call.LogStreamEvent);
        Assert.False(call.ExecuteLatestRevision);
    }

    [Theory]
    [InlineData("""{"code":402,"error":"The bet is above the balance"}""")]
    [InlineData(null)]
    public void A_refused_or_failed_spin_is_unsuccessful_and_leaves_the_balance(string? answer)
    {
        if (answer == null) _sdk.Scripts.Fail("RollSlotMachine", CloudScriptResponseCode.ScriptException);
        else _sdk.Scripts.Answer("RollSlotMachine", answer);

        var result = Spin(50);

        Assert.False(result.success);
        Assert.Equal(100, _sdk.Wallet.Credits.Value);
        Assert.Empty(_sdk.Wallet.Forced);
    }
}
