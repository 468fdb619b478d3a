using Engine;
using Ulvenca.Core;
using Ulvenca.ProgressTracker.UI;
using Ulvenca.SharedData;
using VelmoranthSDK;

namespace Sdk.Tests.EndToEnd;

/// The progress window as the facade opens it in the application built from its own assets,
/// against the local backend.
[Collection(StaticStateCollection.Name)]
public sealed class ProgressWindowEndToEndTests
{
    [Fact]
    public async Task The_facade_opens_the_window_on_the_tracker_and_a_row_claims_its_reward_from_the_backend()
    {
        await using var rig = await SdkBackendRig.StartAsync(loopback: false);
        rig.Init();
        Assert.Null(rig.Rejection(Velmoranth.IncrementQuest("test_quest", 5)));
        var window = App<VelmoranthApp>.Main.WindowsManager!.GetWindow<ProgressTrackerWindow>()!;

        Velmoranth.OpenInterface();
        rig.StepUntil(() => window.IsShown);
        var row = window.questsSet!.GetActiveElements<QuestView>().Single(r => r!.Value.config.id == "test_quest")!;
        var before = (row.title!.Text, row.progressText!.Text, row.ClaimButton!.IsInteractable());
        Assert.True(EventSystem.Click(row.ClaimButton.Node));
        rig.StepUntil(() => !row.claimLoading!.ActiveSelf);

        Assert.Equal(("Test quest: 5 steps", "5/5", true), before);
        Assert.Equal(ProgressItemStatus.Rewarded, row.Value.data.GetStatus(row.Value.config));
        Assert.True(row.Transform.Find("Claimed")!.Node.ActiveSelf);
        Assert.False(row.ClaimButton.IsInteractable());
        Assert.Equal(SdkBackendRig.StartBalance + 10, rig.BackendBalance);
        Assert.Equal(SdkBackendRig.StartBalance + 10, Velmoranth.Dravels.Value);
        Assert.DoesNotContain(rig.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
