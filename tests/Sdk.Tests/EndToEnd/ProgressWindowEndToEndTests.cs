/*
 * Drives the progress window through the facade and simulated clicks, then checks the rows, the
 * backend's balance and the log. Both tests start a rig with the game's title data, bring the
 * quest to its target and step frames until the window is shown. The first goes on to claim the
 * reward through the row's button. The second starts with records already on the device, to show
 * that configuration decides which rows appear while kept progress still counts.
 */
using Engine;
using Ulvenca.Core;
using Ulvenca.ProgressTracker.UI;
using Ulvenca.SharedData;
using VelmoranthSDK;

namespace Sdk.Tests.EndToEnd;

/// The progress window as the facade opens it in the application built from its own assets,
/// against the local backend with the game's title data.
[Collection(StaticStateCollection.Name)]
public sealed class ProgressWindowEndToEndTests
{
    [Fact]
    public async Task The_facade_opens_the_window_on_the_games_own_rows_and_a_row_claims_its_reward_from_the_backend()
    {
        await using var rig = await SdkBackendRig.StartAsync(loopback: false, titleData: SdkBackendRig.GameTitleData);
        rig.Init();
        // Three increments meet the quest's target of 3, which makes the row claimable before the
        // window opens.
        Assert.Null(rig.Rejection(Velmoranth.IncrementQuest("quest_multiply_reward", 3)));
        var window = App<VelmoranthApp>.Main.WindowsManager!.GetWindow<ProgressTrackerWindow>()!;

        Velmoranth.OpenInterface();
        rig.StepUntil(() => window.IsShown);
        var quests = window.questsSet!.GetActiveElements<QuestView>().Select(r => r!).ToList();
        // Single also checks that the title data yields exactly one quest row.
        var row = Assert.Single(quests);
        // Read before the click, because the same row object changes once the reward is claimed.
        var before = (row.title!.Text, row.progressText!.Text, row.ClaimButton!.IsInteractable());
        Assert.True(EventSystem.Click(row.ClaimButton.Node));
        // The loading mark going inactive is the sign that the claim has ended; the checks on
        // status and balance depend on it.
        rig.StepUntil(() => !row.claimLoading!.ActiveSelf);
        Assert.True(EventSystem.Click(window.achievementsButton!.Node));
        rig.Step();

        Assert.Equal(("Triple a level reward 3 times", "3/3", true), before);
        // Repeatable: claimed, it waits out its cooldown.
        Assert.Equal(ProgressItemStatus.OnCooldown, row.Value.data.GetStatus(row.Value.config));
        Assert.False(row.ClaimButton.IsInteractable());
        Assert.Equal(["Finish 5 levels"], window.achievementsSet!.GetActiveElements<AchievementView>().Select(r => r!.title!.Text));
        // The claim pays 25 once, and the next line checks that the shown balance followed.
        Assert.Equal(SdkBackendRig.StartBalance + 25, rig.BackendBalance);
        Assert.Equal(SdkBackendRig.StartBalance + 25, Velmoranth.Dravels.Value);
        Assert.DoesNotContain(rig.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public async Task A_device_that_kept_records_of_the_earlier_test_quests_shows_the_games_rows_only_and_goes_on_counting()
    {
        await using var rig = await SdkBackendRig.StartAsync(loopback: false, titleData: SdkBackendRig.GameTitleData);
        // What a device that played while the title data held test quests has kept on the device.
        rig.World.Preferences.SetString("ProgressData", """
            {"achievements":[{"steps":[{"rewardClaimed":false,"progress":1}],"currentStep":0,"id":"achievement_finish_levels"},
                             {"steps":[{"rewardClaimed":false,"progress":2}],"currentStep":0,"id":"test_achievement"}],
             "quests":[{"unlockTimestamp":0,"id":"quest_multiply_reward","rewardClaimed":false,"progress":1,"completedTimesAmount":0},
                       {"unlockTimestamp":0,"id":"test_quest","rewardClaimed":false,"progress":5,"completedTimesAmount":0}]}
            """);
        // The start-up comes after the preferences are written, so that the SDK finds the kept
        // record.
        rig.Init();
        // The kept progress of 1 and these 2 reach the target of 3, so the row reads 3/3; had the
        // record been ignored it would read 2/3.
        Assert.Null(rig.Rejection(Velmoranth.IncrementQuest("quest_multiply_reward", 2)));
        var window = App<VelmoranthApp>.Main.WindowsManager!.GetWindow<ProgressTrackerWindow>()!;

        Velmoranth.OpenInterface();
        rig.StepUntil(() => window.IsShown);
        var quests = window.questsSet!.GetActiveElements<QuestView>().Select(r => (r!.title!.Text, r.progressText!.Text)).ToList();
        Assert.True(EventSystem.Click(window.achievementsButton!.Node));
        rig.Step();
        var achievements = window.achievementsSet!.GetActiveElements<AchievementView>().Select(r => (r!.title!.Text, r.progressText!.Text)).ToList();

        // Comparing the whole list also proves that the kept test_quest gets no row.
        Assert.Equal([("Triple a level reward 3 times", "3/3")], quests);
        // The kept progress of 1 is shown against the configured target of 5, and test_achievement
        // is absent.
        Assert.Equal([("Finish 5 levels", "1/5")], achievements);
        // Kept, but no longer configured: not counted.
        Assert.Equal((-1, -1), Velmoranth.GetQuestProgress("test_quest"));
        // Errors are ruled out here as well as exceptions, so leftover records must not be
        // reported as a failure.
        Assert.DoesNotContain(rig.Log.Entries, e => e.Level is LogLevel.Exception or LogLevel.Error);
    }
}
