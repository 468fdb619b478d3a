using System.Text.Json.Nodes;
using Engine;
using Ulvenca.Core;
using VelmoranthSDK.Lottery;
using VelmoranthSDK.Lottery.Models;

namespace Sdk.Tests.Lotteries;

[Collection(StaticStateCollection.Name)]
public sealed class InstantLotteryTests : IDisposable
{
    private const string Paid50 = """
        {"code":200,"reward":50,"state":{"attemptsMade":2,"unlockTimestamp":0,"id":"test","conditionCounter":0},
         "affectedLotteries":[],"wallet":{"rubyCredits":150,"country":"US"}}
        """;

    private readonly SdkDoublesRig _sdk = new();
    private readonly List<string> _changes = new();

    public InstantLotteryTests()
    {
        _sdk.StartLotteries();
        _sdk.Wallet.Set(100);
        InstantLotteryHandler.OnInstantLotteryChanged += state => _changes.Add(state.id + " " + state.attemptsMade + " " + state.conditionCounter);
    }

    public void Dispose() => _sdk.Dispose();

    private static InstantLotteryHandler Instant => Lottery.Instant;

    private LotteryResult Enroll(string id)
    {
        LotteryResult? result = null;
        Instant.Enroll(id).Done(r => result = r);
        return result!.Value;
    }

    [Fact]
    public void Failed_calls_are_retried_twice_and_the_third_answer_counts()
    {
        _sdk.Scripts.Fail("EnrollInstantLottery", CloudScriptResponseCode.ScriptException)
            .Fail("EnrollInstantLottery", CloudScriptResponseCode.ScriptException)
            .Answer("EnrollInstantLottery", Paid50);

        var result = Enroll("test");

        Assert.Equal(new LotteryResult(LotteryResultType.Success, 50), result);
        Assert.Equal(3, _sdk.Scripts.CallsOf("EnrollInstantLottery"));
        Assert.All(_sdk.Scripts.Calls, call => Assert.Equal((true, false), (call.LogStreamEvent, call.ExecuteLatestRevision)));
        // The retries carry the enrolment's own request id, so the backend pays it once.
        var first = Enrolments();
        Assert.Equal(["test"], first.Select(e => e.Id).Distinct());
        Assert.Single(first.Select(e => e.RequestId).Distinct());
        Assert.Equal([150], _sdk.Wallet.Forced);
        Assert.Equal(["test 2 0"], _changes);

        _sdk.Scripts.Calls.Clear();
        _sdk.Scripts.Fail("EnrollInstantLottery", CloudScriptResponseCode.ScriptException).Answer("EnrollInstantLottery", Paid50);
        Assert.Equal(LotteryResultType.Success, Enroll("test").type);
        var second = Enrolments();
        Assert.Single(second.Select(e => e.RequestId).Distinct());
        Assert.NotEqual(first[0].RequestId, second[0].RequestId);
    }

    private List<(string? Id, string? RequestId)> Enrolments() => _sdk.Scripts.Calls.Where(call => call.Method == "EnrollInstantLottery")
        .Select(call => (JsonObject)call.Args!).Select(args => ((string?)args["id"], (string?)args["requestId"])).ToList();

    [Fact]
    public void Three_failures_give_an_unknown_error_and_later_enrolments_get_no_retries_until_an_answer_resets_the_counter()
    {
        for (var i = 0; i < 4; i++) _sdk.Scripts.Fail("EnrollInstantLottery", CloudScriptResponseCode.ScriptException);

        Assert.Equal(new LotteryResult(LotteryResultType.UnknownError, 0), Enroll("test"));
        Assert.Equal(3, _sdk.Scripts.CallsOf("EnrollInstantLottery"));
        Assert.Equal(new LotteryResult(LotteryResultType.UnknownError, 0), Enroll("test3"));
        Assert.Equal(4, _sdk.Scripts.CallsOf("EnrollInstantLottery"));

        _sdk.Scripts.Fail("EnrollInstantLottery", CloudScriptResponseCode.NoInternet);
        Assert.Equal(new LotteryResult(LotteryResultType.ConnectionError, 0), Enroll("test"));
        _sdk.Scripts.Fail("EnrollInstantLottery", CloudScriptResponseCode.BadRequest).Answer("EnrollInstantLottery", Paid50);
        Assert.Equal(LotteryResultType.Success, Enroll("test").type);
        Assert.Equal([150], _sdk.Wallet.Forced);
    }

    [Fact]
    public void An_enrolment_left_without_an_answer_reads_the_wallet_and_the_lotteries_again()
    {
        for (var i = 0; i < 3; i++) _sdk.Scripts.Fail("EnrollInstantLottery", CloudScriptResponseCode.BadRequest);
        _sdk.Wallet.ServerBalance = 125;
        _sdk.Scripts.Answer("GetInstantLotteries", LotteryRig.Instant.Replace("\"attemptsMade\":1", "\"attemptsMade\":2"));

        Assert.Equal(new LotteryResult(LotteryResultType.UnknownError, 0), Enroll("test"));

        Assert.Equal(125, _sdk.Wallet.Credits.Value);
        Assert.Equal(1, Instant.GetLotteryAttemptsLeft("test"));

        // Refused before sending: nothing to read again.
        _sdk.Scripts.Fail("EnrollInstantLottery", CloudScriptResponseCode.NotLoggedIn);
        Assert.Equal(LotteryResultType.ConnectionError, Enroll("test").type);
        Assert.Equal(1, _sdk.Wallet.Refreshes);
        Assert.Equal(1, _sdk.Scripts.CallsOf("GetInstantLotteries"));
    }

    /// A lost answer is asked for once more (its request id reads back what the backend recorded);
    /// a call refused for want of a session ran nowhere.
    [Theory]
    [InlineData(CloudScriptResponseCode.NoInternet, 2)]
    [InlineData(CloudScriptResponseCode.NotLoggedIn, 1)]
    public void Connection_failures_are_not_retried_beyond_reading_a_lost_answer_back(CloudScriptResponseCode code, int calls)
    {
        _sdk.Scripts.Fail("EnrollInstantLottery", code);

        Assert.Equal(new LotteryResult(LotteryResultType.ConnectionError, 0), Enroll("test"));
        Assert.Equal(calls, _sdk.Scripts.CallsOf("EnrollInstantLottery"));
    }

    [Fact]
    public void A_refused_enrolment_is_an_invalid_request_logged_with_the_backends_text_and_not_retried()
    {
        _sdk.Scripts.Answer("EnrollInstantLottery", """{"code":403,"error":"The lottery 'test3' is locked"}""");

        Assert.Equal(new LotteryResult(LotteryResultType.InvalidRequest, 0), Enroll("test3"));
        Assert.Equal(1, _sdk.Scripts.CallsOf("EnrollInstantLottery"));
        Assert.Equal(["Enroll Instant Lottery with id 'test3': The lottery 'test3' is locked"], _sdk.Lines(LogLevel.Error));
        Assert.Empty(_sdk.Wallet.Forced);
        Assert.Empty(_changes);
    }

    [Fact]
    public void Changed_states_are_applied_in_order_with_the_entered_one_last_and_unknown_ids_dropped()
    {
        _sdk.Scripts.Answer("EnrollInstantLottery", """
            {"code":200,"reward":0,"state":{"attemptsMade":2,"unlockTimestamp":0,"id":"test","conditionCounter":0},
             "affectedLotteries":[{"attemptsMade":0,"unlockTimestamp":1600,"id":"test3","conditionCounter":4},
                                  {"attemptsMade":0,"unlockTimestamp":0,"id":"never_fetched","conditionCounter":1},
                                  {"attemptsMade":4,"unlockTimestamp":0,"id":"noCondition","conditionCounter":1}],
             "wallet":{"rubyCredits":0,"country":"US"}}
            """);

        Assert.Equal(new LotteryResult(LotteryResultType.Success, 0), Enroll("test"));

        Assert.Equal(["test3 0 4", "noCondition 4 1", "test 2 0"], _changes);
        Assert.Equal(["test", "test3", "noCondition", "unconfigured"], Instant.GetLotteries().Select(s => s.id));
        Assert.Empty(_sdk.Wallet.Forced);
        Assert.Equal(100, _sdk.Wallet.Credits.Value);
    }

    [Fact]
    public void Cooldowns_attempts_and_locks_are_read_from_the_last_states()
    {
        Assert.Equal(TimeSpan.FromSeconds(600), Instant.GetLotteryCooldown("test3"));
        Assert.True(Instant.IsOnCooldown("test3"));
        Assert.False(Instant.IsOnCooldown("test"));
        Assert.Equal(TimeSpan.Zero, Instant.GetLotteryCooldown("missing"));
        _sdk.World.Step(600f);
        Assert.False(Instant.IsOnCooldown("test3"));

        Assert.Equal(2, Instant.GetLotteryAttemptsLeft("test"));
        Assert.Equal(-2, Instant.GetLotteryAttemptsLeft("noCondition"));
        Assert.Equal(0, Instant.GetLotteryAttemptsLeft("missing"));
        Assert.Equal(0, Instant.GetLotteryAttemptsLeft("unconfigured"));
        Assert.Equal(["InstantLotteryConfig with id 'unconfigured' not found!"], _sdk.Lines(LogLevel.Error));
    }

    [Theory]
    [InlineData("test3", 3, true, 3, 5)]
    [InlineData("test3", 5, false, 5, 5)]
    [InlineData("test3", 7, false, 5, 5)]
    [InlineData("test", 0, false, 1, 1)]
    [InlineData("noCondition", 0, false, 1, 1)]
    [InlineData("missing", 0, false, 1, 1)]
    public void A_condition_locks_until_its_counter_reaches_the_target(string id, int counter, bool locked, int current, int target)
    {
        var lotteries = Instant.GetLotteries();
        var index = lotteries.FindIndex(s => s.id == id);
        if (index >= 0) lotteries[index] = lotteries[index] with { conditionCounter = counter };

        Assert.Equal(locked, Instant.IsLocked(id, out var progress));
        Assert.Equal((current, target), progress);
    }

    [Fact]
    public void A_failed_fetch_keeps_the_previous_states()
    {
        var before = Instant.GetLotteries().ToList();
        IEnumerable<InstantLotteryState>? fetched = null;

        Instant.FetchLotteries().Done(states => fetched = states);

        Assert.Same(Instant.GetLotteries(), fetched);
        Assert.Equal(before, Instant.GetLotteries());
    }
}
