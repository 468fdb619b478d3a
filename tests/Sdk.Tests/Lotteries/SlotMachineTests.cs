using System.Text.Json.Nodes;
using Ulvenca.Core;
using VelmoranthSDK.Lottery;

namespace Sdk.Tests.Lotteries;

[Collection(StaticStateCollection.Name)]
public sealed class SlotMachineTests : IDisposable
{
    private readonly SdkDoublesRig _sdk = new();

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
        Assert.Matches("""^\{"bet":100,"requestId":"[0-9a-f]{32}"\}$""", Assert.IsAssignableFrom<JsonNode>(call.Args).ToJsonString());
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

    /// However the answer was lost, the spin is asked for once more under its own request id: the
    /// backend answers the roll it made, and the player sees the outcome the bet paid for.
    [Theory]
    [InlineData(CloudScriptResponseCode.NoInternet, true)]
    [InlineData(CloudScriptResponseCode.BadRequest, true)]
    [InlineData(CloudScriptResponseCode.ScriptException, true)]
    [InlineData(CloudScriptResponseCode.InvalidJson, true)]
    [InlineData(CloudScriptResponseCode.NotLoggedIn, false)]
    public void A_spin_whose_answer_was_lost_is_asked_for_again_with_its_request_id(CloudScriptResponseCode lost, bool askedAgain)
    {
        _sdk.Scripts.Fail("RollSlotMachine", lost)
            .Answer("RollSlotMachine", """{"code":200,"reward":75,"multiplier":1.5,"wallet":{"rubyCredits":125,"country":"US"},"replay":true}""");

        var result = Spin(50);

        Assert.Equal(askedAgain ? (true, 1.5f, 75) : (false, 0f, 0), (result.success, result.multiplier, result.reward));
        Assert.Equal(askedAgain ? [125] : [], _sdk.Wallet.Forced);
        var sent = _sdk.Scripts.Calls.Select(c => Assert.IsAssignableFrom<JsonNode>(c.Args).ToJsonString()).ToList();
        Assert.Equal(askedAgain ? 2 : 1, sent.Count);
        Assert.Single(sent.Distinct());

        _sdk.Scripts.Calls.Clear();
        _sdk.Scripts.Answer("RollSlotMachine", """{"code":200,"reward":0,"multiplier":0,"wallet":{"rubyCredits":75,"country":"US"}}""");
        Spin(50);
        Assert.NotEqual(sent[0], Assert.IsAssignableFrom<JsonNode>(Assert.Single(_sdk.Scripts.Calls).Args).ToJsonString());
    }
}
