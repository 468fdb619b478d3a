/*
 * Plays a clock set ahead and then put right, against a rig whose time the test moves by hand.
 * Each entry of Cases holds two steps for one client: KeptAhead, run 200 days in the future to
 * store a time, and Afterwards, run at the right time to read that time back and use it. The first
 * theory runs both steps for two players on one backend, then looks for a single line in the rig's
 * log. The second theory measures the exact limit for a quest unlock, to the second.
 */
using System.Text.Json.Nodes;
using Wire;
using Platform.Backend.Client;
using Wire.Models;
using Backend.Tests.Local;
using static Backend.Tests.Rewards.ProgressRecords;

namespace Backend.Tests.Rewards;

/// The embedded backend keeps the device's time: a clock once set ahead leaves stored times that,
/// once the clock is right again, lie further ahead than the rules ever set them. Each such time is
/// brought back to the latest the rules allow from now, and told once, however many there are.
public sealed class ClockAheadTests
{
    /// <summary>
    /// Longer than the one-day and one-hour cooldowns but shorter than a session ticket's 365 days,
    /// so a ticket issued ahead would run out 565 days after the right time.
    /// </summary>
    private static readonly TimeSpan Ahead = TimeSpan.FromDays(200);

    /// What the clock ahead left, for one player; what must hold once it is right again.
    private sealed record Case(Func<RewardsRig, BackendClient, Task> KeptAhead, Func<RewardsRig, BackendClient, Task> Afterwards, string Told);

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["a repeatable quest's cooldown"] = new(async (rig, client) =>
        {
            // The claim is paid at the time ahead, so the unlock it stores lies 201 days after the
            // right time.
            await RewardsRig.Call(client, "UploadProgress", UploadClaimBody([], [Quest("quest_multiply_reward", 3)]));
            Assert.Equal(200, (int)(await RewardsRig.Call(client, "ClaimQuestReward", ClaimBody(Quest("quest_multiply_reward", 3))))["code"]!);
        }, async (rig, client) =>
        {
            var quest = (await RewardsRig.Call(client, "GetProgress"))["quests"]!.AsArray().Single(q => (string?)q!["id"] == "quest_multiply_reward")!;
            // Reading the progress is enough to see the unlock corrected: one cooldown from the
            // right time, not from the claim.
            Assert.Equal(rig.Now + 24 * 3600, (long)quest["unlockTimestamp"]!);
            rig.Advance(TimeSpan.FromHours(24) + TimeSpan.FromSeconds(1));
            // The claim made ahead finished round 0, so this one must name round 1 to be accepted.
            Assert.Equal(200, (int)(await RewardsRig.Call(client, "ClaimQuestReward", ClaimBody(Quest("quest_multiply_reward", 3, completed: 1))))["code"]!);
            // Both claims are in this sum, the one made ahead and the one after the corrected
            // cooldown.
            Assert.Equal(50, (int)(await RewardsRig.Call(client, "GetWallet"))["rubyCredits"]!);
        }, "quest 'quest_multiply_reward'"),
        ["an instant lottery's cooldown"] = new(async (rig, client) =>
        {
            // The lottery allows three attempts and the third starts the cooldown; with fewer
            // there would be no unlock time to correct.
            for (var i = 0; i < 3; i++) Assert.Equal(200, (int)(await RewardsRig.Call(client, "EnrollInstantLottery", "test"))["code"]!);
        }, async (rig, client) =>
        {
            var state = (await RewardsRig.Call(client, "GetInstantLotteries"))["instantLotteries"]!.AsArray().Single(s => (string?)s!["id"] == "test")!;
            Assert.Equal(rig.Now + 3600, (long)state["unlockTimestamp"]!);
            rig.Advance(TimeSpan.FromHours(1) + TimeSpan.FromSeconds(1));
            Assert.Equal(200, (int)(await RewardsRig.Call(client, "EnrollInstantLottery", "test"))["code"]!);
        }, "instant lottery 'test'"),
        ["the daily raffle of held tickets"] = new(async (rig, client) =>
        {
            var ticket = new JsonObject { ["id"] = 0, ["numbers"] = new JsonArray(1, 2, 3, 4) };
            Assert.Equal(200, (int)(await RewardsRig.Call(client, "RegisterDailyLottery", ticket))["code"]!);
        }, async (rig, client) =>
        {
            // The next day boundary in Unix time, also when now lies on one: at 100000 the
            // division gives day 1, so the raffle is at 2 * 86400 = 172800 and its id is 2.
            var next = (rig.Now / 86400 + 1) * 86400;
            var data = await RewardsRig.Call(client, "GetDailyLotteryData");
            Assert.Equal((next, next / 86400), ((long)data["nextRaffleTimestamp"]!, (int)data["nextRaffleId"]!));
            // Set to the raffle's very second, which is already late enough to claim.
            rig.Time.Now = DateTimeOffset.FromUnixTimeSeconds(next);
            Assert.Equal(200, (int)(await RewardsRig.Call(client, "ClaimDailyLotteryReward"))["code"]!);
        }, "daily raffle"),
        ["a session ticket's lifetime"] = new(async (rig, client) => await rig.Rig.Login(client == rig.Rig.Client ? "player" : "other", client: client),
            async (rig, client) =>
            {
                // This call must come before the year passes. It meets the ticket while its end is
                // 565 days off; a first call 365 days later would find that end only 200 days off,
                // within what a ticket may have.
                await Rig.Ok<GetTitleDataResult>((ok, fail) => client.GetTitleData(new GetTitleDataRequest(), ok, fail));
                rig.Advance(TimeSpan.FromDays(365) + TimeSpan.FromSeconds(1));
                var refused = await Rig.Fails<GetTitleDataResult>((ok, fail) => client.GetTitleData(new GetTitleDataRequest(), ok, fail));
                Assert.Equal(BackendErrorCode.NotAuthenticated, refused.Error);
            }, "session ticket"),
    };

    /// <summary>
    /// Only the names go to the theory, as the cases hold delegates; the test looks its case up
    /// again by name.
    /// </summary>
    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory, MemberData(nameof(Names))]
    public async Task A_time_kept_while_the_clock_was_ahead_is_brought_back_to_the_latest_the_rules_allow_and_told_once(string name)
    {
        await using var rig = await RewardsRig.Create();
        var (other, _) = await rig.OtherPlayer("other");
        var today = rig.Time.Now;
        BackendClient[] players = [rig.Rig.Client, other];

        // Both players store their times before the clock goes back, so the one line expected
        // below has to cover them both.
        rig.Time.Now = today + Ahead;
        foreach (var client in players) await Cases[name].KeptAhead(rig, client);
        rig.Time.Now = today;
        foreach (var client in players) await Cases[name].Afterwards(rig, client);

        var line = Assert.Single(rig.Lines);
        Assert.Contains(Cases[name].Told, line);
        Assert.Contains("later than the rules allow: brought back to", line);
    }

    /// <summary>
    /// A claim at T stores T + 86400. With the clock moved back by s, the latest unlock allowed is
    /// T - s + 86400, which is s less than the stored one: 0 leaves it alone, 1 takes off one
    /// second, 86400 a whole day.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(24 * 3600, 24 * 3600)]
    public async Task A_quest_unlock_up_to_one_cooldown_ahead_of_the_clock_stays_and_one_further_is_brought_back(int secondsBack, int broughtBack)
    {
        await using var rig = await RewardsRig.Create();
        await RewardsRig.Call(rig.Rig.Client, "UploadProgress", UploadClaimBody([], [Quest("quest_multiply_reward", 3)]));
        var claim = await RewardsRig.Call(rig.Rig.Client, "ClaimQuestReward", ClaimBody(Quest("quest_multiply_reward", 3)));
        var unlock = (long)claim["quest"]!["unlockTimestamp"]!;

        // The unlock now lies one cooldown and secondsBack ahead of the clock.
        rig.Advance(-TimeSpan.FromSeconds(secondsBack));
        var quest = (await RewardsRig.Call(rig.Rig.Client, "GetProgress"))["quests"]!.AsArray().Single(q => (string?)q!["id"] == "quest_multiply_reward")!;

        Assert.Equal(unlock - broughtBack, (long)quest["unlockTimestamp"]!);
        Assert.Equal(broughtBack == 0 ? 0 : 1, rig.Lines.Count(l => l.Contains("quest 'quest_multiply_reward'")));
    }
}
