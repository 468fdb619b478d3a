/*
 * Enrols in two instant lotteries: "test", open from the start with three attempts, and "test3",
 * locked until "test" has been entered three times. An enrolment is sent as a bare lottery id or
 * as an object with a request id, and the answer carries the reward, the wallet and the new state.
 * The tests check that a repeated request id pays nothing more, that used-up attempts return after
 * the cooldown, and which arguments are refused. Rewards are random, so balances are compared with
 * the reward each answer names.
 */
using System.Text.Json.Nodes;

namespace Backend.Tests.Rewards;

public sealed class InstantLotteryTests
{
    [Fact]
    public async Task EachRequestId_IsPaidOnceAndItsRetryIsAnsweredAsAReplay()
    {
        await using var rig = await RewardsRig.Create();

        var first = await rig.Call("EnrollInstantLottery", Enrolment("test", "r1"));
        var reward = (int)first["reward"]!;
        Assert.Equal(200, (int)first["code"]!);
        Assert.False((bool)first["replay"]!);
        Assert.Contains(reward, new[] { 10, 25, 100 });
        Assert.Equal(reward, rig.Balance);
        Assert.Equal(reward, (int)first["wallet"]!["rubyCredits"]!);
        Assert.Equal("""{"attemptsMade":1,"unlockTimestamp":0,"id":"test","conditionCounter":0}""", first["state"]!.ToJsonString());
        // Entering "test" also counts towards the condition of "test3", which the answer reports
        // beside the lottery's own state.
        Assert.Equal("""[{"attemptsMade":0,"unlockTimestamp":0,"id":"test3","conditionCounter":1}]""", first["affectedLotteries"]!.ToJsonString());

        // Hours later a retry is still the same enrolment: answered again, not drawn or paid.
        rig.Advance(TimeSpan.FromHours(5));
        var retry = await rig.Call("EnrollInstantLottery", Enrolment("test", "r1"));
        Assert.True((bool)retry["replay"]!);
        // The flag is the one difference allowed between the two answers; with it reset, the rest
        // must match to the letter, wallet and state included.
        retry["replay"] = false;
        Assert.Equal(first.ToJsonString(), retry.ToJsonString());
        Assert.Equal(reward, rig.Balance);
        // A request id belongs to the lottery it was first used for, so sending it with another
        // one is an error and not a replay.
        Assert.Equal(400, (int)(await rig.Call("EnrollInstantLottery", Enrolment("test3", "r1")))["code"]!);

        // Other enrolments are judged on their own, right after, with or without a request id.
        var second = await rig.Call("EnrollInstantLottery", Enrolment("test", "r2"));
        var bare = await rig.Call("EnrollInstantLottery", "test");
        Assert.Equal(2, (int)second["state"]!["attemptsMade"]!);
        Assert.Equal(3, (int)bare["state"]!["attemptsMade"]!);
        Assert.False((bool)bare["replay"]!);
        Assert.Equal(reward + (int)second["reward"]! + (int)bare["reward"]!, rig.Balance);
        // r1, r2 and the bare enrolment make three attempts. The replay of r1 used none, or the
        // bare one would have been refused already.
        Assert.Equal(409, (int)(await rig.Call("EnrollInstantLottery", Enrolment("test", "r3")))["code"]!);
    }

    [Fact]
    public async Task Attempts_EndInACooldownAfterWhichTheyComeBack()
    {
        await using var rig = await RewardsRig.Create();
        JsonNode last = null!;
        for (var i = 0; i < 3; i++) last = await rig.Call("EnrollInstantLottery", "test");
        var unlock = (long)last["state"]!["unlockTimestamp"]!;
        // The cooldown of an hour runs from the third attempt; until then unlockTimestamp is 0.
        Assert.Equal(rig.Now + 3600, unlock);
        var balance = rig.Balance;

        Assert.Equal(409, (int)(await rig.Call("EnrollInstantLottery", "test"))["code"]!);
        Assert.Equal(balance, rig.Balance);

        // The unlock second itself already counts as open. The listing shows the attempts back at
        // 0 before any new enrolment.
        rig.Time.Now = DateTimeOffset.FromUnixTimeSeconds(unlock);
        var states = (await rig.Call("GetInstantLotteries"))["instantLotteries"]!.AsArray();
        Assert.Equal(["test", "test3"], states.Select(s => (string?)s!["id"]));
        Assert.Equal(0, (int)states[0]!["attemptsMade"]!);
        Assert.Equal(1, (int)(await rig.Call("EnrollInstantLottery", "test"))["state"]!["attemptsMade"]!);
    }

    /// <summary>
    /// A known but locked lottery gives 403 and an unknown one 404. The rest are malformed and give
    /// 400: an empty or missing id, an empty request id, one of 65 characters, and no argument.
    /// </summary>
    public static TheoryData<object?, int> Refused => new()
    {
        { "test3", 403 },
        { "nope", 404 },
        { "", 400 },
        { new JsonObject { ["requestId"] = "r1" }, 400 },
        { Enrolment("test", ""), 400 },
        { Enrolment("test", new string('r', 65)), 400 },
        { null, 400 },
    };

    [Theory, MemberData(nameof(Refused))]
    public async Task Enrolment_InAnUnknownOrLockedLotteryIsRefused(object? argument, int code)
    {
        await using var rig = await RewardsRig.Create();
        var answer = await rig.Call("EnrollInstantLottery", argument);
        Assert.Equal(code, (int)answer["code"]!);
        Assert.False(string.IsNullOrEmpty((string?)answer["error"]));
        Assert.Equal(0, rig.Balance);
    }

    [Fact]
    public async Task LockedLottery_OpensWhenItsConditionIsReached()
    {
        await using var rig = await RewardsRig.Create();
        for (var i = 0; i < 3; i++) await rig.Call("EnrollInstantLottery", Enrolment("test", "r" + i));
        var before = rig.Balance;

        var answer = await rig.Call("EnrollInstantLottery", "test3");

        Assert.Equal(200, (int)answer["code"]!);
        // "test3" has a single attempt, so the enrolment that opens it also starts its cooldown of
        // 1440 minutes, 86400 seconds.
        Assert.Equal($$"""{"attemptsMade":1,"unlockTimestamp":{{rig.Now + 1440 * 60}},"id":"test3","conditionCounter":3}""",
            answer["state"]!.ToJsonString());
        var reward = (int)answer["reward"]!;
        // In this pattern "and" binds tighter than "or": 1 to 5, or exactly 50, or exactly 200.
        Assert.True(reward is >= 1 and <= 5 or 50 or 200, $"reward {reward}");
        Assert.Equal(before + reward, rig.Balance);
    }

    private static JsonObject Enrolment(string id, string requestId) => new() { ["id"] = id, ["requestId"] = requestId };
}
