/*
 * Checks the status, progress and reward that quest and achievement records compute from their
 * configuration. Quest cooldowns depend on the current application's server clock, so the
 * constructor installs one with a clock double set to Now, and Dispose resets the static state for
 * whichever test follows. The cases sit on the boundaries between statuses, and some also check
 * that asking for a status changes the record.
 */
using Ulvenca.SharedData;

namespace Core.Tests.Shared;

[Collection(StaticStateCollection.Name)]
public sealed class ProgressRecordTests : IDisposable
{
    /// <summary>
    /// A constant because the attribute arguments below are computed from it.
    /// </summary>
    private const long Now = 1000;

    public ProgressRecordTests()
    {
        StaticState.Reset(collect: false);
        new ModulesApp(new ClockDouble(Now)).MakeCurrent();
    }

    public void Dispose() => StaticState.Reset(collect: false);

    /// <summary>
    /// The rows follow the order of the checks. A claim on a quest that cannot repeat wins over
    /// everything else. An unlock time equal to Now still counts as cooldown, and Now - 1 has
    /// passed. After that, progress decides: 10 of 10 is completed, 9 is active.
    /// </summary>
    [Theory]
    [InlineData(false, true, 0L, 10, ProgressItemStatus.Rewarded, true)]
    [InlineData(true, true, Now + 50, 10, ProgressItemStatus.Active, false)]
    [InlineData(false, false, Now, 10, ProgressItemStatus.OnCooldown, false)]
    [InlineData(false, false, Now - 1, 10, ProgressItemStatus.Completed, false)]
    [InlineData(false, false, 0L, 9, ProgressItemStatus.Active, false)]
    public void A_quest_status_follows_claim_then_server_clock_cooldown_then_progress(bool repeatable, bool claimed, long unlock,
        int progress, ProgressItemStatus expected, bool claimedAfter)
    {
        var config = new QuestConfig { id = "q", targetAmount = 10, repeatable = repeatable };
        var quest = new QuestData { id = "q", rewardClaimed = claimed, unlockTimestamp = unlock, progress = progress };

        Assert.Equal(expected, quest.GetStatus(config));
        // GetStatus also writes: for a claimed repeatable quest it clears the claim, so the flag
        // is checked after the call.
        Assert.Equal(claimedAfter, quest.rewardClaimed);
    }

    [Fact]
    public void A_claimed_repeatable_quest_is_active_once_then_on_cooldown_until_the_clock_passes_its_unlock_time()
    {
        var config = new QuestConfig { id = "q", targetAmount = 4, repeatable = true, reward = 7 };
        var quest = new QuestData { id = "q", rewardClaimed = true, unlockTimestamp = Now + 60, progress = 6 };

        // The order of these two calls matters. The first finds the claim, clears it and answers
        // Active; the second finds no claim and an unlock time of 1060 against a clock of 1000, so
        // it answers OnCooldown.
        Assert.Equal(ProgressItemStatus.Active, quest.GetStatus(config));
        Assert.Equal(ProgressItemStatus.OnCooldown, quest.GetStatus(config));
        // Progress beyond the target is not cut off: 6 of 4 stays (6, 4) and gives 1.5.
        Assert.Equal((6, 4), quest.GetProgress(config));
        Assert.Equal(1.5f, quest.GetProgressNormalized(config));
        Assert.Equal(7, quest.GetReward(config));
    }

    /// <summary>
    /// Normalized progress is measured within the step: in the step from 10 to 30, a progress of 25
    /// gives (25 - 10) / (30 - 10) = 0.75, and 5 gives 0 instead of a negative number. Index 2 lies
    /// past the two configured steps, so it answers as rewarded at 30 of 30 with no reward left.
    /// </summary>
    [Theory]
    [InlineData(0, 5, false, ProgressItemStatus.Active, 5, 10, 0.5f, 5)]
    [InlineData(0, 10, false, ProgressItemStatus.Completed, 10, 10, 1f, 5)]
    [InlineData(0, 10, true, ProgressItemStatus.Rewarded, 10, 10, 1f, 5)]
    [InlineData(1, 5, false, ProgressItemStatus.Active, 5, 30, 0f, 7)]
    [InlineData(1, 25, false, ProgressItemStatus.Active, 25, 30, 0.75f, 7)]
    [InlineData(2, 0, false, ProgressItemStatus.Rewarded, 30, 30, 1f, 0)]
    public void An_achievement_answers_for_its_current_configured_step_and_past_the_last_one(int currentStep, int progress,
        bool claimed, ProgressItemStatus status, int current, int target, float normalized, int reward)
    {
        var config = new AchievementConfig
        {
            steps =
            [
                new AchievementConfig.StepConfig { reward = 5, startAmount = 0, targetAmount = 10 },
                new AchievementConfig.StepConfig { reward = 7, startAmount = 10, targetAmount = 30 },
            ],
        };
        var achievement = new AchievementData { id = "a", currentStep = currentStep };
        // Adds a record for each step up to and including the current one. Earlier steps are
        // finished and claimed; only the last takes the row's progress and claim.
        for (var i = 0; i <= currentStep; i++)
            achievement.steps.Add(new AchievementData.Step { progress = i == currentStep ? progress : 10, rewardClaimed = i < currentStep || claimed });

        Assert.Equal(status, achievement.GetStatus(config));
        Assert.Equal((current, target), achievement.GetProgress(config));
        Assert.Equal(normalized, achievement.GetProgressNormalized(config));
        Assert.Equal(reward, achievement.GetReward(config));
    }

    [Fact]
    public void New_records_carry_the_configured_id_and_an_achievement_starts_at_its_first_step()
    {
        var quest = new QuestConfig { id = "daily", targetAmount = 3, reward = 2 }.CreateQuest();
        // Start and target are equal on purpose. The new step begins at the start amount, 4, and
        // the empty range must give a normalized progress of 0 rather than a division by zero.
        var config = new AchievementConfig { id = "runner", steps = [new AchievementConfig.StepConfig { startAmount = 4, targetAmount = 4 }] };
        var achievement = config.CreateAchievement();

        Assert.Equal("{\"unlockTimestamp\":0,\"id\":\"daily\",\"rewardClaimed\":false,\"progress\":0,\"completedTimesAmount\":0}",
            Engine.JsonRecords.ToJson(quest));
        Assert.Equal("runner", achievement.GetId());
        Assert.Equal(0, achievement.currentStep);
        Assert.Equal(4, Assert.Single(achievement.steps).progress);
        Assert.Same(achievement.steps[0], achievement.GetCurrentStep());
        Assert.Equal(0f, achievement.GetProgressNormalized(config));
    }
}
