/*
 * Checks the instant lottery calls of the rewards backend: the answer codes, the draws paid into
 * the balance, the attempt limits with their cooldowns, and the condition by which enrolling in
 * one lottery opens another. Each test creates its own RewardsRig, calls backend functions by name
 * and compares the JSON answer with the rig's balance. The tests move the rig's clock themselves
 * and must pass the retry window between enrolments, since an earlier repeat gets the previous
 * answer again and uses no attempt.
 */
using System.Text.Json.Nodes;
using Platform.Backend.Rewards;

namespace Platform.Tests.Rewards;

public sealed class InstantLotteryTests
{
    /// <summary>
    /// Taken from the default options plus one second, so the tests follow if the window changes.
    /// </summary>
    private static readonly TimeSpan PastRetryWindow = new RewardsOptions().EnrolmentRetryWindow + TimeSpan.FromSeconds(1);

    [Fact]
    public async Task Enrolment_PaysItsDrawAndARetryOfItIsAnsweredAgainUnpaid()
    {
        await using var rig = await RewardsRig.Create();

        var first = await rig.Call("EnrollInstantLottery", "test");
        var reward = (int)first["reward"]!;
        Assert.Equal(200, (int)first["code"]!);
        Assert.Contains(reward, new[] { 10, 25, 100 });
        Assert.Equal(reward, rig.Balance);
        Assert.Equal(reward, (int)first["wallet"]!["rubyCredits"]!);
        Assert.Equal("""{"attemptsMade":1,"unlockTimestamp":0,"id":"test","conditionCounter":0}""", first["state"]!.ToJsonString());
        // Enrolling in test also counts towards the condition of test3, whose own attempts stay at
        // 0.
        Assert.Equal("""[{"attemptsMade":0,"unlockTimestamp":0,"id":"test3","conditionCounter":1}]""", first["affectedLotteries"]!.ToJsonString());

        // The window plus one second, less two, is one second inside it; the two seconds added
        // further down land one second past it.
        rig.Advance(PastRetryWindow - TimeSpan.FromSeconds(2));
        var retry = await rig.Call("EnrollInstantLottery", "test");
        Assert.Equal(first.ToJsonString(), retry.ToJsonString());
        Assert.Equal(reward, rig.Balance);

        rig.Advance(TimeSpan.FromSeconds(2));
        var second = await rig.Call("EnrollInstantLottery", "test");
        Assert.Equal(2, (int)second["state"]!["attemptsMade"]!);
        Assert.Equal(reward + (int)second["reward"]!, rig.Balance);
    }

    [Fact]
    public async Task Attempts_EndInACooldownAfterWhichTheyComeBack()
    {
        await using var rig = await RewardsRig.Create();
        JsonNode last = null!;
        // Three attempts use up the lottery. The clock also moves after the last one, so it ends
        // PastRetryWindow later than the third enrolment.
        for (var i = 0; i < 3; i++)
        {
            last = await rig.Call("EnrollInstantLottery", "test");
            rig.Advance(PastRetryWindow);
        }
        var unlock = (long)last["state"]!["unlockTimestamp"]!;
        // Taking that last advance off gives the time of the third enrolment, and the cooldown
        // runs 3600 seconds from there.
        Assert.Equal(rig.Now - PastRetryWindow.TotalSeconds + 3600, unlock);
        var balance = rig.Balance;

        Assert.Equal(409, (int)(await rig.Call("EnrollInstantLottery", "test"))["code"]!);
        Assert.Equal(balance, rig.Balance);

        // Set to the unlock second itself, so the attempts must be back at that moment and not one
        // second later.
        rig.Time.Now = DateTimeOffset.FromUnixTimeSeconds(unlock);
        var states = (await rig.Call("GetInstantLotteries"))["instantLotteries"]!.AsArray();
        Assert.Equal(["test", "test3"], states.Select(s => (string?)s!["id"]));
        Assert.Equal(0, (int)states[0]!["attemptsMade"]!);
        Assert.Equal(1, (int)(await rig.Call("EnrollInstantLottery", "test"))["state"]!["attemptsMade"]!);
    }

    /// <summary>
    /// A locked lottery gives 403 and an unknown id 404; an empty id, an object in place of the
    /// text, or no argument gives 400.
    /// </summary>
    public static TheoryData<object?, int> Refused => new()
    {
        { "test3", 403 },
        { "nope", 404 },
        { "", 400 },
        { new JsonObject { ["id"] = "test" }, 400 },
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
        // Three enrolments in test raise the counter of test3 to 3, which opens it.
        for (var i = 0; i < 3; i++)
        {
            await rig.Call("EnrollInstantLottery", "test");
            rig.Advance(PastRetryWindow);
        }
        var before = rig.Balance;

        var answer = await rig.Call("EnrollInstantLottery", "test3");

        Assert.Equal(200, (int)answer["code"]!);
        // A single attempt already starts the cooldown here: 1440 minutes, or 86400 seconds.
        Assert.Equal($$"""{"attemptsMade":1,"unlockTimestamp":{{rig.Now + 1440 * 60}},"id":"test3","conditionCounter":3}""",
            answer["state"]!.ToJsonString());
        var reward = (int)answer["reward"]!;
        // In the pattern "and" binds tighter than "or", so it accepts 1 to 5, 50 or 200.
        Assert.True(reward is >= 1 and <= 5 or 50 or 200, $"reward {reward}");
        Assert.Equal(before + reward, rig.Balance);
    }
}
