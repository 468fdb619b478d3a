/*
 * Opens the progress window on a tracker double that holds one quest or one achievement, then
 * checks the row drawn for it: texts, bar, status objects, countdown, claim button and star bar. A
 * test sets a record, opens the window through OpenQuest or OpenAchievement, and drives the row by
 * clicks, by the rig's clock or by settling the claim that the double keeps pending. Values that
 * later steps would change are captured in locals and asserted at the end. Expected numbers come
 * from the rig's configs: quests have target 10 and reward 25, and achievement step i has target
 * 10 * i and reward 5 * i.
 */
using Ulvenca.ProgressTracker.UI;
using Ulvenca.SharedData;
using Ulvenca.Utils.UI;

namespace Sdk.Tests.Screens;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because the
/// application's state is static.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class ProgressRowTests : IDisposable
{
    private const long Now = ScreensRig.Now;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so records, claims and clock
    /// time do not carry over.
    /// </summary>
    private readonly ScreensRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private QuestView OpenQuest(QuestData data, bool repeatable = false)
    {
        // The quest must be listed before the window opens, because no update event is raised here
        // to make it read the list again.
        _rig.Tracker.Quests.Add((ScreensRig.Quest("runs", repeatable: repeatable), data));
        _rig.Open();
        return Assert.Single(_rig.QuestRows);
    }

    private AchievementView OpenAchievement((AchievementConfig, AchievementData) pair)
    {
        _rig.Tracker.Achievements.Add(pair);
        var window = _rig.Open();
        // A new window starts on the quests tab, so the achievements tab is chosen before its row
        // is looked up.
        _rig.Click(window.achievementsButton!);
        return Assert.Single(_rig.AchievementRows);
    }

    /// <summary>
    /// In the last case 3661 seconds are 1 h + 1 min + 1 s, hence 01:01:01. The second and third
    /// cases differ only in rewardClaimed, which swaps the progress and the button for the Claimed
    /// object although the count is still 10/10.
    /// </summary>
    [Theory]
    [InlineData(4, false, 0L, "Progress", "4/10", 0.4f, false, "")]
    [InlineData(10, false, 0L, "Progress,ClaimButton", "10/10", 1f, true, "")]
    [InlineData(10, true, 0L, "Claimed", "10/10", 1f, false, "")]
    [InlineData(0, false, Now + 3661, "CooldownText", "0/10", 0f, false, "01:01:01")]
    public void A_quest_row_shows_the_objects_progress_and_claim_button_of_its_status(int progress, bool claimed, long unlock, string shown,
        string progressText, float fill, bool claimable, string countdown)
    {
        var row = OpenQuest(new QuestData { id = "runs", progress = progress, rewardClaimed = claimed, unlockTimestamp = unlock });

        Assert.Equal(("Run 10 times", "Every run counts.", "25"), (row.title!.Text, row.description!.Text, row.reward!.Text));
        Assert.Equal(shown, ScreensRig.Shown(row));
        Assert.Equal((progressText, fill), (row.progressText!.Text, row.progressBar!.FillAmount));
        Assert.Equal(claimable, row.ClaimButton!.IsInteractable());
        Assert.False(row.claimLoading!.ActiveSelf);
        Assert.Equal(countdown, row.cooldownText!.Text);
    }

    [Fact]
    public void A_cooldown_counts_down_on_the_server_clock_and_the_row_turns_active_once_it_is_over()
    {
        var data = new QuestData { id = "runs", progress = 0, unlockTimestamp = Now + 3661 };
        var row = OpenQuest(data);

        // 3661 - 61 leaves 3600 seconds, the full hour expected below.
        _rig.Clock.Set(Now + 61);
        var hourLeft = row.cooldownText!.Text;
        // At the unlock second itself nothing is left, yet the row still shows its cooldown, as
        // 00:00; it turns active on the next second.
        _rig.Clock.Set(Now + 3661);
        var atUnlock = (row.cooldownText.Text, ScreensRig.Shown(row));
        _rig.Clock.Set(Now + 3662);
        var after = ScreensRig.Shown(row);
        // No longer following the clock: a new cooldown is not picked up by the ticks.
        data.unlockTimestamp = Now + 7200;
        _rig.Clock.Set(Now + 3663);

        Assert.Equal("01:00:00", hourLeft);
        Assert.Equal(("00:00", "CooldownText"), atUnlock);
        Assert.Equal("Progress", after);
        Assert.Equal("00:00", row.cooldownText.Text);
    }

    [Fact]
    public void Two_status_entries_of_one_status_both_show_their_objects()
    {
        var template = (QuestView)_rig.Window.questsSet!.element!;
        // The entry goes into the template before the window opens, so that the row made from it
        // has two entries for Completed: its own and this one, which adds the Claimed object.
        template.elements.Add(new StatusElement { status = ProgressItemStatus.Completed, elements = [template.Transform.Find("Claimed")!.Node] });

        var row = OpenQuest(new QuestData { id = "runs", progress = 10 });

        Assert.Equal("Progress,ClaimButton,Claimed", ScreensRig.Shown(row));
    }

    [Theory]
    [InlineData(false, "Claimed", "")]
    [InlineData(true, "CooldownText", "01:40")]
    public void A_claim_shows_its_loading_then_the_row_as_the_tracker_answered(bool repeatable, string shown, string countdown)
    {
        var row = OpenQuest(new QuestData { id = "runs", progress = 10 }, repeatable);

        // The click makes the double create PendingClaim, so it has to come first; the promise
        // stays open while the loading state is read.
        _rig.Click(row.ClaimButton!);
        var during = (row.claimLoading!.ActiveSelf, row.ClaimButton!.IsInteractable());
        // The backend's record replaces the device's, as the tracker does before it resolves.
        _rig.Tracker.Quests[0] = (_rig.Tracker.Quests[0].config,
            repeatable ? new QuestData { id = "runs", unlockTimestamp = Now + 100 } : new QuestData { id = "runs", progress = 10, rewardClaimed = true });
        // The event carries an empty QuestData, so the new record can reach the row only through
        // another read of the tracker's list.
        _rig.Tracker.RaiseQuest();
        _rig.Tracker.PendingClaim!.Resolve();

        Assert.Equal(["quest runs"], _rig.Tracker.Claims);
        Assert.Equal((true, false), during);
        Assert.Equal(shown, ScreensRig.Shown(row));
        // The repeatable quest unlocks 100 seconds after the standing clock, which reads 01:40;
        // hours appear only when there are some.
        Assert.Equal(countdown, row.cooldownText!.Text);
        Assert.Equal((false, false), (row.claimLoading.ActiveSelf, row.ClaimButton.IsInteractable()));
        Assert.False(_rig.Manager.GetWindow<PopUpWindow>()!.IsShown);
    }

    [Fact]
    public void A_failed_claim_leaves_the_row_usable_and_shows_the_error_pop_up()
    {
        var row = OpenQuest(new QuestData { id = "runs", progress = 10 });

        _rig.Click(row.ClaimButton!);
        _rig.Tracker.PendingClaim!.Reject(new Exception("400"));
        // The pop-up needs frames to open, so the rig settles before it is checked. Its text is
        // the generic_error entry and not the exception's "400".
        _rig.Settle();

        var popUp = _rig.Manager.GetWindow<PopUpWindow>()!;
        Assert.Equal((true, "Something went wrong."), (popUp.IsShown, popUp.messageText!.Text));
        Assert.Equal("Progress,ClaimButton", ScreensRig.Shown(row));
        Assert.Equal((false, true), (row.claimLoading!.ActiveSelf, row.ClaimButton!.IsInteractable()));
    }

    /// <summary>
    /// The stars lit are currentStep, plus one if the current step's reward is claimed: at step 2
    /// of 3 that is 2 unclaimed and 3 claimed. With a single step the bar is hidden, but its value
    /// is still set, to (0, 1).
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, false, 0, 1)]
    [InlineData(3, 2, false, true, 2, 3)]
    [InlineData(3, 2, true, true, 3, 3)]
    public void The_star_bar_shows_only_for_several_steps_with_the_steps_done(int steps, int currentStep, bool claimed, bool visible, int on,
        int total)
    {
        var row = OpenAchievement(ScreensRig.Achievement(steps, currentStep, progress: 12, claimed));

        Assert.Equal(visible, row.starBar!.Node.ActiveSelf);
        Assert.Equal((on, total), row.starBar.Value);
        var stars = row.starBar.starsSet!.GetActiveElements<StarElement>().ToList();
        Assert.Equal(total, stars.Count);
        Assert.Equal(on, stars.Count(star => star!.activeStar!.ActiveSelf));
    }

    [Fact]
    public void An_achievement_claim_moves_the_row_and_its_star_bar_to_the_next_step()
    {
        var (config, data) = ScreensRig.Achievement(steps: 3, currentStep: 0, progress: 10);
        var row = OpenAchievement((config, data));
        var before = (ScreensRig.Shown(row), row.starBar!.Value, row.reward!.Text);

        _rig.Click(row.ClaimButton!);
        // The double changes no record on a claim, so the test moves the achievement on by hand,
        // in the same object the tracker lists. This must precede Resolve, because the row refills
        // as the promise resolves: step two then gives reward 10 and 10/20.
        data.GetCurrentStep().rewardClaimed = true;
        data.currentStep = 1;
        data.steps.Add(new AchievementData.Step { progress = 10 });
        _rig.Tracker.PendingClaim!.Resolve();

        Assert.Equal(("Progress,ClaimButton", (0, 3), "5"), before);
        Assert.Equal(["achievement levels"], _rig.Tracker.Claims);
        // No update event was raised: the row refills itself, star bar included.
        Assert.Equal(("Progress", (1, 3), "10", "10/20"), (ScreensRig.Shown(row), row.starBar.Value, row.reward.Text, row.progressText!.Text));
        Assert.Equal((false, false), (row.claimLoading!.ActiveSelf, row.ClaimButton!.IsInteractable()));
    }
}
