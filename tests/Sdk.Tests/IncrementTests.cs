/*
 * Tests the progress tracker's rules on the device: capping, cooldowns, steps of achievements,
 * unknown ids, listings and logging. TrackerRig supplies the configuration, the records, the
 * server clock and the log. A test changes the configuration before Start, but edits the records
 * after it, because they are in place only then. It then acts through the tracker and checks its
 * queries, its update events and the records themselves.
 */
using Ulvenca.Core;
using Ulvenca.SharedData;

namespace Sdk.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class IncrementTests : IDisposable
{
    private readonly TrackerRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_quest_fills_up_to_its_target_once_then_refuses_while_completed()
    {
        _rig.Start();
        var updates = new List<QuestData>();
        _rig.Tracker.OnQuestUpdated += updates.Add;
        // 8 of 10 leaves room for 2, so an increment of 5 stops at 10 and the other 3 are lost.
        _rig.Quest("runs").progress = 8;

        _rig.Tracker.IncrementQuest("runs", 5);
        _rig.Tracker.IncrementQuest("runs", 1);
        // Zero and negative amounts leave the progress at 0 and announce nothing, which is why a
        // single update is expected below.
        _rig.Tracker.IncrementQuest("daily", 0);
        _rig.Tracker.IncrementQuest("daily", -4);

        Assert.Equal((10, 10), _rig.Tracker.GetQuestProgress("runs"));
        Assert.Equal(ProgressItemStatus.Completed, _rig.Tracker.GetQuestStatus("runs"));
        Assert.Equal(0, _rig.Quest("daily").progress);
        // Listeners get the stored record itself and not a copy, so changing it in a handler would
        // change the tracker's data.
        Assert.Same(_rig.Quest("runs"), Assert.Single(updates));
        Assert.Contains("Cannot increment quest with id 'runs'! Current status is Completed", _rig.Lines);
    }

    [Fact]
    public void A_quest_on_cooldown_takes_nothing_and_reports_the_time_left_by_the_server_clock()
    {
        _rig.Start();
        // The unlock time is set against the rig's clock, 90 seconds ahead, so the expected
        // cooldown is exact.
        _rig.Quest("daily").unlockTimestamp = TrackerRig.Now + 90;

        _rig.Tracker.IncrementQuest("daily", 1);

        Assert.Equal(0, _rig.Quest("daily").progress);
        Assert.Equal(ProgressItemStatus.OnCooldown, _rig.Tracker.GetQuestStatus("daily"));
        Assert.Equal(TimeSpan.FromSeconds(90), _rig.Tracker.GetQuestCooldown("daily"));
        Assert.Contains("Cannot increment quest with id 'daily'! Current status is OnCooldown", _rig.Lines);

        // One second past the unlock time the cooldown reads zero instead of minus one second, and
        // the same increment is accepted.
        _rig.Clock.Set(TrackerRig.Now + 91);
        _rig.Tracker.IncrementQuest("daily", 1);
        Assert.Equal(TimeSpan.Zero, _rig.Tracker.GetQuestCooldown("daily"));
        Assert.Equal(1, _rig.Quest("daily").progress);
    }

    /// <summary>
    /// "levels" passes its excess on and "coins" does not. From 7 of 10, adding 30 fills the first
    /// step and leaves 27, which "levels" caps at the second target of 20 and "coins" drops. From
    /// 10, the whole 4 goes to the second step. Adding exactly 3 leaves no excess, so no second
    /// step record appears.
    /// </summary>
    [Theory]
    [InlineData("levels", 7, 30, ProgressItemStatus.Completed, "10,20")]
    [InlineData("coins", 7, 30, ProgressItemStatus.Completed, "10")]
    [InlineData("levels", 7, 13, ProgressItemStatus.Completed, "10,10")]
    [InlineData("levels", 10, 4, ProgressItemStatus.Completed, "10,4")]
    [InlineData("levels", 7, 3, ProgressItemStatus.Completed, "10")]
    [InlineData("levels", 7, 2, ProgressItemStatus.Active, "9")]
    [InlineData("levels", 7, 0, ProgressItemStatus.Active, "7")]
    public void An_achievement_step_caps_at_its_target_and_passes_the_excess_on_only_with_overshoot_staying_claimable(string id, int start,
        int amount, ProgressItemStatus status, string progress)
    {
        _rig.Start();
        _rig.Achievement(id).steps[0].progress = start;

        _rig.Tracker.IncrementAchievement(id, amount);

        var achievement = _rig.Achievement(id);
        // Even when the second step is full the current step stays 0, because moving on would skip
        // the unclaimed reward of the first.
        Assert.Equal(0, achievement.currentStep);
        Assert.Equal(status, _rig.Tracker.GetAchievementStatus(id));
        // The joined text also shows how many step records exist, so an unwanted second one fails
        // the comparison.
        Assert.Equal(progress, string.Join(",", achievement.steps.Select(s => s.progress)));
        Assert.All(achievement.steps, s => Assert.False(s.rewardClaimed));
    }

    [Fact]
    public void An_achievement_past_its_last_step_takes_nothing_but_still_announces_an_update()
    {
        _rig.Start();
        var achievement = _rig.Achievement("coins");
        achievement.steps = [new() { rewardClaimed = true, progress = 10 }, new() { rewardClaimed = true, progress = 20 }];
        // Index 2 lies one past the two configured steps, the state after the last reward has been
        // claimed.
        achievement.currentStep = 2;
        var updates = new List<AchievementData>();
        _rig.Tracker.OnAchievementUpdated += updates.Add;

        _rig.Tracker.IncrementAchievement("coins", 4);

        // Unlike a refused quest, this increment raises the event although nothing changed, so
        // listeners must accept updates without a difference.
        Assert.Same(achievement, Assert.Single(updates));
        Assert.Equal(ProgressItemStatus.Rewarded, _rig.Tracker.GetAchievementStatus("coins"));
        // Past the end the progress and target are those of the last step, while the index stays
        // at 2.
        Assert.Equal((20, 20, 2), _rig.Tracker.GetAchievementProgress("coins"));
    }

    [Fact]
    public void Unknown_ids_reject_increments_with_the_id_and_answer_obsolete_and_minus_one()
    {
        _rig.Start();
        // Three kinds of unknown id: "ghost" has a record but no configuration, "later" has a
        // configuration but no record, and "nope" has neither.
        _rig.Data.quests.Add(new QuestData { id = "ghost", progress = 1 });
        _rig.Data.quests.RemoveAll(quest => quest.id == "later");

        // The rejection message is the bare id, so callers can tell which item was missing.
        Assert.Equal("nope", Rejection(_rig.Tracker.IncrementQuest("nope", 1)));
        Assert.Equal("nope", Rejection(_rig.Tracker.IncrementAchievement("nope", 1)));
        Assert.Equal(ProgressItemStatus.Obsolete, _rig.Tracker.GetQuestStatus("ghost"));
        Assert.Equal(ProgressItemStatus.Obsolete, _rig.Tracker.GetAchievementStatus("nope"));
        // Minus one marks missing progress, which keeps it apart from a real progress of 0. The
        // cooldown has no such mark and reads zero.
        Assert.Equal((-1, -1), _rig.Tracker.GetQuestProgress("later"));
        Assert.Equal((-1, -1, -1), _rig.Tracker.GetAchievementProgress("nope"));
        Assert.Equal(TimeSpan.Zero, _rig.Tracker.GetQuestCooldown("nope"));

        // A record without configuration resolves, takes nothing and is never listed.
        Assert.Equal(PromiseState.Resolved, _rig.Tracker.IncrementQuest("ghost", 1).CurrentState);
        Assert.Equal(1, _rig.Quest("ghost").progress);
        Assert.Contains("Cannot find Quest config with id 'ghost'!", _rig.Lines);
        Assert.Contains("Cannot find Quest data with id 'later'!", _rig.Lines);
        Assert.Contains("Cannot find Achievement config with id 'nope'!", _rig.Lines);
        Assert.Contains("Cannot increment quest with id 'ghost'! Doesn't exist", _rig.Lines);
        Assert.DoesNotContain(Listed(_rig.Tracker.GetQuests()), id => id == "ghost");
    }

    [Fact]
    public void Listings_walk_the_configured_records_in_device_order_and_a_reward_is_available_once_one_is_completed()
    {
        _rig.Start();
        // Reversing the records shows that a listing follows their order on the device and not
        // that of the configuration.
        _rig.Data.quests.Reverse();

        Assert.Equal(["later", "daily", "runs"], Listed(_rig.Tracker.GetQuests()));
        Assert.Equal(["levels", "coins"], _rig.Tracker.GetAchievements().Value().Select(pair => pair.data.id));
        Assert.False(_rig.Tracker.IsAnyRewardAvailable());

        // Ten units reach the first target of "coins"; one completed item is enough for the answer
        // to turn true.
        _rig.Tracker.IncrementAchievement("coins", 10);
        Assert.True(_rig.Tracker.IsAnyRewardAvailable());
    }

    [Fact]
    public void Logging_is_off_unless_the_configuration_asks_for_it()
    {
        // Must be set before Start, or lines written during the start-up would break the last
        // assertion.
        _rig.Config.enableDebugLog = false;
        _rig.Start();

        // An unknown id and an increment on a completed quest both write a line when logging is
        // on, so silence here is due to the setting.
        _rig.Tracker.GetQuestStatus("nope");
        _rig.Tracker.IncrementQuest("runs", 50);
        _rig.Tracker.IncrementQuest("runs", 1);

        Assert.DoesNotContain(_rig.Log.Entries, entry => entry.Text.StartsWith("PROGRESS TRACKER: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The ids are copied into an array at once, so later changes to the records do not alter the
    /// list being compared.
    /// </summary>
    private static IEnumerable<string> Listed(IPromise<IEnumerable<(QuestConfig config, QuestData data)>> quests) =>
        quests.Value().Select(pair => pair.data.id).ToArray();

    /// <summary>
    /// Returns null unless the promise is already rejected when Catch is attached, so a pending or
    /// resolved one fails the comparison with the id. Another exception type never gets as far as
    /// setting the message.
    /// </summary>
    private static string? Rejection(IPromise promise)
    {
        string? message = null;
        promise.Catch(e => message = Assert.IsType<KeyNotFoundException>(e).Message);
        return message;
    }
}
