/*
 * Runs the progress and reward functions of the local backend through a logged-in client and
 * checks answers, stored records and balance. Each test builds its own RewardsRig, sends records
 * with Upload or straight in a claim, then reads back with GetProgress, GetProgressSummary or
 * rig.Balance. The backend merges what a device sends into its stored copy, so many tests send a
 * stale or forged record and check which parts count. Claims answer 200 when paid, 400 when
 * unfinished, 404 for an unknown id and 409 when already paid or cooling down. Cooldown tests move
 * the rig's clock by hand, so order of calls and clock steps matters.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using static Backend.Tests.Rewards.ProgressRecords;

namespace Backend.Tests.Rewards;

public sealed class ProgressTests
{
    [Fact]
    public async Task Upload_KeepsOnlyWhatTheRulesAllowAndSummarisesLikeTheClient()
    {
        await using var rig = await RewardsRig.Create();
        // Gives the second upload something to be merged with: without the stored 2 for
        // test_quest, the later 1 could not show as a decrease.
        await Upload(rig, """
            [{"steps":[{"rewardClaimed":false,"progress":2}],"currentStep":0,"id":"test_achievement"}]
            """, """
            [{"unlockTimestamp":0,"id":"test_quest","rewardClaimed":false,"progress":2,"completedTimesAmount":0},
             {"unlockTimestamp":0,"id":"quest_multiply_reward","rewardClaimed":false,"progress":1,"completedTimesAmount":0}]
            """);

        // A decrease, a value past the target, an unknown id, forged claim and cooldown members, a
        // step skipped without overshoot and one reached with it (the full step stays current).
        await Upload(rig, """
            [{"steps":[{"rewardClaimed":false,"progress":5},{"rewardClaimed":false,"progress":8}],"currentStep":1,"id":"achievement_finish_levels"},
             {"steps":[{"rewardClaimed":true,"progress":9},{"rewardClaimed":false,"progress":4}],"currentStep":1,"id":"test_achievement"}]
            """, """
            [{"unlockTimestamp":5,"id":"quest_multiply_reward","rewardClaimed":true,"progress":99,"completedTimesAmount":0},
             {"unlockTimestamp":0,"id":"nope","rewardClaimed":false,"progress":5,"completedTimesAmount":0},
             {"unlockTimestamp":0,"id":"test_quest","rewardClaimed":false,"progress":1,"completedTimesAmount":0},
             {"unlockTimestamp":0,"id":"test_quest","rewardClaimed":false,"progress":4,"completedTimesAmount":0}]
            """);

        // Traced from the second upload: quest_multiply_reward sent 99 and is cut to 3, with its
        // claim flag and unlock time dropped. test_quest keeps its stored 2, since neither the 1
        // nor the second entry for the same id, with 4, changes it. test_achievement sent 9 and is
        // cut to 3, and its second step is dropped. achievement_finish_levels keeps both steps,
        // but step 0 stays current.
        const string expected = """{"achievements":[{"steps":[{"rewardClaimed":false,"progress":5},{"rewardClaimed":false,"progress":8}],"currentStep":0,"id":"achievement_finish_levels"},{"steps":[{"rewardClaimed":false,"progress":3}],"currentStep":0,"id":"test_achievement"}],"quests":[{"unlockTimestamp":0,"id":"quest_multiply_reward","rewardClaimed":false,"progress":3,"completedTimesAmount":0},{"unlockTimestamp":0,"id":"test_quest","rewardClaimed":false,"progress":2,"completedTimesAmount":0}]}""";
        // The hash is taken over the exact UTF-8 text, so member order, record order and spacing
        // all count. Reformatting the expected string breaks the test even if it holds the same
        // data.
        var md5 = Convert.ToBase64String(MD5.HashData(Encoding.UTF8.GetBytes(expected)));
        var summary = await rig.Call("GetProgressSummary");
        var download = await rig.Call("GetProgress");
        // Here each kept step adds its progress plus 1 (5, 8 and 3 give 6 + 9 + 4) and each quest
        // its progress plus 10 (3 and 2 give 13 + 12), 44 together.
        Assert.Equal((6 + 9 + 4) + (3 + 10 + 2 + 10), (int)summary["totalProgress"]!);
        Assert.Equal(md5, (string?)summary["md5"]);
        Assert.Equal(md5, (string?)download["md5"]);
        var records = JsonNode.Parse(expected)!;
        // DeepEquals ignores the order of members within an object, so this shows which value
        // differs when the stricter md5 check is not enough to tell.
        Assert.True(JsonNode.DeepEquals(records["achievements"], download["achievements"]), download.ToJsonString());
        Assert.True(JsonNode.DeepEquals(records["quests"], download["quests"]), download.ToJsonString());
        Assert.Equal("com.ulvenca.run", (string?)download["bundle"]);
    }

    [Fact]
    public async Task NothingStored_SummaryIsZeroAndAnUnreadableUploadIsRefused()
    {
        await using var rig = await RewardsRig.Create();
        Assert.Equal("""{"totalProgress":0,"md5":""}""", (await rig.Call("GetProgressSummary")).ToJsonString());
        // An array is valid JSON but not an upload object, so the refusal comes as a code in the
        // answer and not as a failed call.
        Assert.Equal(400, (int)(await rig.Call("UploadProgress", "[1,2]"))["code"]!);
    }

    [Fact]
    public async Task OneOffQuest_PaysTheConfiguredRewardOnceWhenFinished()
    {
        await using var rig = await RewardsRig.Create();

        // The quest needs 5, so 4 is one short. The summary check below shows that a refused claim
        // does not store the progress it brought either.
        Assert.Equal(400, await ClaimQuest(rig, Quest("test_quest", progress: 4)));
        Assert.Equal(404, await ClaimQuest(rig, Quest("nope", progress: 4)));
        Assert.Equal("""{"totalProgress":0,"md5":""}""", (await rig.Call("GetProgressSummary")).ToJsonString());
        Assert.Equal(0, rig.Balance);

        // The finished record may come with the claim; a reward member in it means nothing.
        var sent = Quest("test_quest", progress: 5);
        sent["reward"] = 1000;
        var answer = await rig.Call("ClaimQuestReward", ClaimBody(sent));
        Assert.Equal(200, (int)answer["code"]!);
        Assert.Equal(10, rig.Balance);
        // A finished one-off quest keeps its progress and is marked as claimed, unlike a
        // repeatable one, which starts again from 0.
        Assert.Equal("""{"unlockTimestamp":0,"id":"test_quest","rewardClaimed":true,"progress":5,"completedTimesAmount":1}""",
            answer["quest"]!.ToJsonString());
        Assert.Equal(10, (int)answer["wallet"]!["rubyCredits"]!);

        // A second claim, also from a device that has not heard of the first.
        Assert.Equal(409, await ClaimQuest(rig, answer["quest"]!.DeepClone()));
        // This copy says rewardClaimed false and completed 0, yet gets 409: the stored record
        // decides, not the flags the device sends.
        Assert.Equal(409, await ClaimQuest(rig, Quest("test_quest", progress: 5)));
        Assert.Equal(10, rig.Balance);
        // The follow-up quest was never uploaded; it appears in the download because the claim of
        // test_quest opened it.
        var quests = (await rig.Call("GetProgress"))["quests"]!.AsArray().Select(q => (string?)q!["id"]);
        Assert.Equal(["test_quest", "test_quest_followup"], quests);
    }

    [Fact]
    public async Task RepeatableQuest_ComesBackAfterItsCooldown()
    {
        await using var rig = await RewardsRig.Create();
        await Upload(rig, "[]", $"[{Quest("quest_multiply_reward", progress: 3).ToJsonString()}]");

        var first = await rig.Call("ClaimQuestReward", ClaimBody(Quest("quest_multiply_reward", progress: 3)));
        Assert.Equal(200, (int)first["code"]!);
        // The claim begins the next round at once: progress is back to 0, the claim flag stays
        // false and the count goes up to 1. Only unlockTimestamp, 24 hours (86400 seconds) after
        // the claim, holds the new round back.
        Assert.Equal($$"""{"unlockTimestamp":{{rig.Now + 24 * 3600}},"id":"quest_multiply_reward","rewardClaimed":false,"progress":0,"completedTimesAmount":1}""",
            first["quest"]!.ToJsonString());

        // During the cooldown (its last second included) neither a stale record nor new progress counts.
        Assert.Equal(409, await ClaimQuest(rig, Quest("quest_multiply_reward", progress: 3)));
        await Upload(rig, "[]", $"[{Quest("quest_multiply_reward", progress: 3, completed: 1).ToJsonString()}]");
        // The clock now equals unlockTimestamp exactly. The quest opens only when the time is past
        // that second, so this claim still gets 409.
        rig.Advance(TimeSpan.FromHours(24));
        Assert.Equal(409, await ClaimQuest(rig, Quest("quest_multiply_reward", progress: 3, completed: 1)));

        rig.Advance(TimeSpan.FromSeconds(1));
        // The quest is open now, so the answer is 400 and not 409. A record with completed 0
        // belongs to the round already paid, so its 3 does not count, and the 3 uploaded during
        // the cooldown was not stored, or this claim would be paid.
        Assert.Equal(400, await ClaimQuest(rig, Quest("quest_multiply_reward", progress: 3)));
        Assert.Equal(200, await ClaimQuest(rig, Quest("quest_multiply_reward", progress: 3, completed: 1)));
        // Two paid rounds of 25 each; the refused claims between them added nothing.
        Assert.Equal(50, rig.Balance);
    }

    /// <summary>
    /// The round is the number of claims already paid when the checked one is made. Each round is
    /// tried at the unlock second itself (409) and one second later (200).
    /// </summary>
    [Theory]
    [InlineData(1, 0, 409)]
    [InlineData(1, 1, 200)]
    [InlineData(2, 0, 409)]
    [InlineData(2, 1, 200)]
    public async Task RepeatableQuest_OpensEachRoundOneCooldownAfterTheClaimThatEndedTheLast(int round, int secondsPast, int code)
    {
        await using var rig = await RewardsRig.Create();
        await Upload(rig, "[]", $"[{Quest("quest_multiply_reward", progress: 3).ToJsonString()}]");
        // This first claim ends round 0 and gives the unlock time from which the clock is set
        // below.
        var unlock = (long)(await rig.Call("ClaimQuestReward", ClaimBody(Quest("quest_multiply_reward", progress: 3))))["quest"]!["unlockTimestamp"]!;
        // Each earlier round claimed the second its quest opened.
        for (var claimed = 1; claimed < round; claimed++)
        {
            // One second past the unlock time is the earliest moment a claim is paid. The
            // completed count has to match the stored one, or the record would pass for one of an
            // earlier round.
            rig.Time.Now = DateTimeOffset.FromUnixTimeSeconds(unlock + 1);
            var answer = await rig.Call("ClaimQuestReward", ClaimBody(Quest("quest_multiply_reward", progress: 3, completed: claimed)));
            unlock = (long)answer["quest"]!["unlockTimestamp"]!;
            // The cooldown runs from the time of the claim, not from the previous unlock time: a
            // claim at unlock + 1 opens the next round after unlock + 1 + 86400.
            Assert.Equal(rig.Now + 24 * 3600, unlock);
        }

        rig.Time.Now = DateTimeOffset.FromUnixTimeSeconds(unlock + secondsPast);

        Assert.Equal(code, await ClaimQuest(rig, Quest("quest_multiply_reward", progress: 3, completed: round)));
        // For round 2, two claims were paid before the checked one, so the balance is 50 when it
        // is refused and 75 when it is paid.
        Assert.Equal(25 * (code == 200 ? round + 1 : round), rig.Balance);
    }

    [Fact]
    public async Task AchievementSteps_ArePaidOneAfterTheOther()
    {
        await using var rig = await RewardsRig.Create();
        var stale = Achievement("test_achievement", 0, (false, 3));

        // The clone is needed because stale is sent again below, and a JsonNode can have only one
        // parent.
        var first = await rig.Call("ClaimAchievementReward", ClaimBody(stale.DeepClone()));
        Assert.Equal(200, (int)first["code"]!);
        Assert.Equal("""{"steps":[{"rewardClaimed":true,"progress":3},{"rewardClaimed":false,"progress":0}],"currentStep":1,"id":"test_achievement"}""",
            first["achievement"]!.ToJsonString());
        Assert.Equal(5, rig.Balance);

        // The stored copy is at step 1 with progress 0 by now. The old record speaks only of step
        // 0, so nothing is finished and the answer is 400; the 5 already paid is not paid twice.
        Assert.Equal(400, await ClaimAchievement(rig, stale));
        Assert.Equal(200, await ClaimAchievement(rig, Achievement("test_achievement", 1, (true, 3), (false, 5))));
        // Step 1 has just been paid, so the same progress gets 409, although the record claims
        // that step 0 is still unclaimed.
        Assert.Equal(409, await ClaimAchievement(rig, Achievement("test_achievement", 1, (false, 3), (false, 5))));
        Assert.Equal(404, await ClaimAchievement(rig, Achievement("nope", 0, (false, 3))));
        Assert.Equal(15, rig.Balance);
    }

    [Fact]
    public async Task FullStep_StaysCurrentAndClaimableWhileTheExcessGoesOnIntoTheNextStep()
    {
        await using var rig = await RewardsRig.Create();
        // As a device sends it after a run of 7 levels; one of an older build had moved on to step 1.
        var record = Achievement("achievement_finish_levels", 1, (false, 5), (false, 7));
        await Upload(rig, $"[{record.ToJsonString()}]", "[]");
        var stored = (await rig.Call("GetProgress"))["achievements"]![0]!;
        // The upload said currentStep 1, but step 0 is full and unpaid, so it is stored as
        // current. The 7 in step 1 is kept.
        Assert.Equal("""{"steps":[{"rewardClaimed":false,"progress":5},{"rewardClaimed":false,"progress":7}],"currentStep":0,"id":"achievement_finish_levels"}""",
            stored.ToJsonString());

        var claim = await rig.Call("ClaimAchievementReward", ClaimBody(record));
        // The 20 is for step 0, even though the record sent with the claim names step 1 as
        // current.
        Assert.Equal(20, rig.Balance);
        Assert.Equal("""{"steps":[{"rewardClaimed":true,"progress":5},{"rewardClaimed":false,"progress":7}],"currentStep":1,"id":"achievement_finish_levels"}""",
            claim["achievement"]!.ToJsonString());
        // Step 0 is paid and the 7 falls short of what step 1 needs, so the next claim is
        // unfinished (400).
        Assert.Equal(400, await ClaimAchievement(rig, claim["achievement"]!.DeepClone()));
    }

    [Fact]
    public async Task StoredCopyThatMovedPastAnUnclaimedStep_PaysThatStepNext()
    {
        await using var rig = await RewardsRig.Create();
        // Writes the record straight into the player's store. UploadProgress would set currentStep
        // back to 0, as the test above shows, and the case would be lost.
        rig.Backend.Functions.Register("KeepOldCopy", (player, argument, context) =>
        {
            context.Transaction(tx => tx.SetPlayerRecord(player, "rewards.progress", argument!.ToJsonString()));
            return null;
        });
        var old = Achievement("achievement_finish_levels", 1, (false, 5), (false, 7));
        await rig.Call("KeepOldCopy", new JsonObject { ["achievements"] = new JsonArray(old.DeepClone()), ["quests"] = new JsonArray() });

        Assert.Equal(200, await ClaimAchievement(rig, old));
        // The same 20 as for step 0 above, so the unpaid step was not skipped.
        Assert.Equal(20, rig.Balance);
    }

    /// <summary>
    /// A known bundle gets its version, another one 404 and a request without bundleId 400; both
    /// refusals still carry an empty version, as the whole answer text is compared.
    /// </summary>
    [Theory]
    [InlineData("""{"bundleId":"com.ulvenca.run"}""", """{"code":200,"version":"1.0"}""")]
    [InlineData("""{"bundleId":"com.other"}""", """{"code":404,"version":""}""")]
    [InlineData("{}", """{"code":400,"version":""}""")]
    public async Task Version_IsTheLiveVersionOfTheProductionBundle(string request, string answer)
    {
        await using var rig = await RewardsRig.Create();
        Assert.Equal(answer, (await rig.Call("GetVersion", JsonNode.Parse(request))).ToJsonString());
    }

    private static async Task<int> ClaimQuest(RewardsRig rig, JsonNode data) =>
        (int)(await rig.Call("ClaimQuestReward", ClaimBody(data)))["code"]!;

    private static async Task<int> ClaimAchievement(RewardsRig rig, JsonNode data) =>
        (int)(await rig.Call("ClaimAchievementReward", ClaimBody(data)))["code"]!;

    /// <summary>
    /// Takes both lists as JSON text. A 200 only means that the upload was read, not that its
    /// records were kept, so tests must check the stored result themselves. The total sent is 0
    /// whatever the records hold, and the summary still comes out right because the backend works
    /// it out itself.
    /// </summary>
    private static async Task Upload(RewardsRig rig, string achievements, string quests)
    {
        var upload = JsonNode.Parse($$"""
            {"achievements":{{achievements}},"quests":{{quests}},"totalProgress":0,"md5":"","bundle":"com.ulvenca.run","version":3}
            """);
        Assert.Equal(200, (int)(await rig.Call("UploadProgress", upload))["code"]!);
    }
}
