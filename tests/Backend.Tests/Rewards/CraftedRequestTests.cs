/*
 * Sends forged claims and uploads over HTTP and checks both the answers and the records the server
 * keeps. A case first runs its honest steps, then its crafted ones; the balance is read between
 * the two, so only what the crafted requests earn is compared with Pays. Claim returns the
 * answer's code for the case to judge, Upload insists on a 200, and Download fetches the server's
 * copy of a record. A last test sends the same honest claim twenty times at once.
 */
using System.Text.Json.Nodes;
using static Backend.Tests.Rewards.ProgressRecords;

namespace Backend.Tests.Rewards;

/// Requests of a cheating client, sent over the loopback server: each is refused, or its crafted
/// part is ignored, and no Dravel changes hands beyond what the server's own copy pays.
public sealed class CraftedRequestTests
{
    /// The honest steps that come first, then the crafted requests with what they must leave, and
    /// what those may pay by the server's own rules.
    private sealed record Case(Func<RewardsRig, Task> Before, Func<RewardsRig, Task> Crafted, int Pays = 0);

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["a claim of a locked follow-up"] = new(_ => Task.CompletedTask, async rig =>
        {
            // The upload as a whole is answered with 200 although the locked quest's progress is
            // dropped, so only the downloaded copy shows that it was ignored.
            await Upload(rig, quests: [Quest("test_quest_followup", 2)]);
            Assert.Equal(403, await Claim(rig, Quest("test_quest_followup", 2)));
            Assert.Equal(0, (int)(await Download(rig, "quests", "test_quest_followup"))["progress"]!);
        }),
        ["a farmed repeatable"] = new(async rig =>
        {
            // The follow-up is locked until this quest is claimed. No upload is needed first: a
            // claim brings its own progress.
            Assert.Equal(200, await Claim(rig, Quest("test_quest", 5)));
            Assert.Equal(200, await Claim(rig, Quest("test_quest_followup", 2)));
        }, async rig =>
        {
            // Round 1 is what the server has counted and 2 and 20 are made up; the follow-up pays
            // for none of them, and its count stays at 1.
            foreach (var completed in new[] { 1, 2, 20 })
                Assert.Equal(409, await Claim(rig, Quest("test_quest_followup", 2, completed)));
            Assert.Equal(1, (int)(await Download(rig, "quests", "test_quest_followup"))["completedTimesAmount"]!);
        }),
        ["a crafted step"] = new(_ => Task.CompletedTask, async rig =>
        {
            // Progress up to the third step, claimed as the third: paid as the first, the server's current step.
            Assert.Equal(400, await Claim(rig, Achievement("achievement_finish_levels", 2, (true, 0), (true, 5), (false, 25)), "ClaimAchievementReward"));
            // This time the first step has the 5 it needs. The record calls two steps claimed, but
            // the answer marks only the first and moves currentStep to 1; the second keeps its
            // progress of 10 unclaimed.
            var crafted = Achievement("achievement_finish_levels", 2, (true, 5), (true, 10), (false, 25));
            var answer = await rig.Call("ClaimAchievementReward", ClaimBody(crafted));
            Assert.Equal("""{"steps":[{"rewardClaimed":true,"progress":5},{"rewardClaimed":false,"progress":10},{"rewardClaimed":false,"progress":25}],"currentStep":1,"id":"achievement_finish_levels"}""",
                answer["achievement"]!.ToJsonString());
        }, Pays: 20),
        ["a crafted completedTimesAmount"] = new(rig => Claim(rig, Quest("test_quest", 5)), async rig =>
        {
            // Round 0 was paid in the honest step, so naming it again is a conflict. The next
            // claim names round 9 of a quest never completed, and that is a bad request.
            Assert.Equal(409, await Claim(rig, Quest("test_quest", 5, completed: 0)));
            Assert.Equal(400, await Claim(rig, Quest("quest_multiply_reward", 3, completed: 9)));
            // A wrong round spoils the whole record: the progress of 3 sent with it is not kept
            // either.
            await Upload(rig, quests: [Quest("quest_multiply_reward", 3, completed: 9)]);
            Assert.Equal(1, (int)(await Download(rig, "quests", "test_quest"))["completedTimesAmount"]!);
            Assert.Equal("""{"unlockTimestamp":0,"id":"quest_multiply_reward","rewardClaimed":false,"progress":0,"completedTimesAmount":0}""",
                (await Download(rig, "quests", "quest_multiply_reward")).ToJsonString());
        }),
        ["a progress above the target"] = new(_ => Task.CompletedTask, async rig =>
        {
            // Progress is cut to the target, 1000 to 3. The achievement has one step on the
            // server, so the second step sent and the currentStep pointing at it leave no trace.
            await Upload(rig, [Achievement("test_achievement", 1, (false, 1000), (false, 1000))], [Quest("quest_multiply_reward", 1000)]);
            Assert.Equal(3, (int)(await Download(rig, "quests", "quest_multiply_reward"))["progress"]!);
            Assert.Equal("""{"steps":[{"rewardClaimed":false,"progress":3}],"currentStep":0,"id":"test_achievement"}""",
                (await Download(rig, "achievements", "test_achievement")).ToJsonString());
        }),
        ["another player's id in a body"] = new(_ => Task.CompletedTask, async rig =>
        {
            var (victim, victimId) = await rig.OtherPlayer("victim");
            Assert.True(rig.Backend.TryChangeBalance(victimId, RewardsRig.Currency, 50, out _));
            // The victim has a finished quest and 50 to spend, so both requests below would
            // succeed if an id in the body chose the player. The caller has neither, hence 400 and
            // 402.
            await RewardsRig.Call(victim, "UploadProgress", UploadClaimBody([], [Quest("test_quest", 5)]));
            var claim = ClaimBody(Quest("test_quest", 0));
            claim["PlayFabId"] = victimId;
            claim["playerId"] = victimId;
            Assert.Equal(400, (int)(await rig.Call("ClaimQuestReward", claim))["code"]!);
            Assert.Equal(402, (int)(await rig.Call("SpendDravels", new JsonObject { ["amount"] = 5, ["PlayFabId"] = victimId }))["code"]!);
            Assert.Equal(50, rig.Backend.GetBalance(victimId, RewardsRig.Currency));
            Assert.Equal(5, (int)(await Download(rig, "quests", "test_quest", victim))["progress"]!);
        }),
    };

    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory, MemberData(nameof(Names))]
    public async Task A_crafted_request_is_refused_or_ignored(string name)
    {
        await using var rig = await RewardsRig.Create(Local.Rig.Http);
        await Cases[name].Before(rig);
        // Read after the honest steps, so that their rewards do not count as pay for the crafted
        // ones.
        var before = rig.Balance;

        await Cases[name].Crafted(rig);

        Assert.Equal(before + Cases[name].Pays, rig.Balance);
    }

    /// <summary>
    /// The claims race for one round: whichever is taken first gets the 10, and the other nineteen
    /// must find the round already paid and answer 409, not fail in some other way.
    /// </summary>
    [Fact]
    public async Task Twenty_concurrent_claims_of_one_quest_pay_once()
    {
        await using var rig = await RewardsRig.Create(Local.Rig.Http);

        var codes = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Claim(rig, Quest("test_quest", 5))));

        Assert.Equal(1, codes.Count(c => c == 200));
        Assert.All(codes.Where(c => c != 200), c => Assert.Equal(409, c));
        Assert.Equal(10, rig.Balance);
    }

    /// <summary>
    /// The clone keeps the caller's node free of a parent; a JsonNode that already sits in one body
    /// cannot be put into another.
    /// </summary>
    private static async Task<int> Claim(RewardsRig rig, JsonNode data, string function = "ClaimQuestReward") =>
        (int)(await rig.Call(function, ClaimBody(data.DeepClone())))["code"]!;

    /// <summary>
    /// A 200 says only that the upload was taken, not that its records were kept; follow it with
    /// Download to see what was.
    /// </summary>
    private static async Task Upload(RewardsRig rig, JsonNode[]? achievements = null, JsonNode[]? quests = null) =>
        Assert.Equal(200, (int)(await rig.Call("UploadProgress", UploadClaimBody(achievements ?? [], quests ?? [])))["code"]!);

    /// The server's copy of one record.
    private static async Task<JsonNode> Download(RewardsRig rig, string list, string id, Platform.Backend.Client.BackendClient? client = null)
    {
        var copy = client == null ? await rig.Call("GetProgress") : await RewardsRig.Call(client, "GetProgress");
        return copy[list]!.AsArray().Single(r => (string?)r!["id"] == id)!;
    }
}
