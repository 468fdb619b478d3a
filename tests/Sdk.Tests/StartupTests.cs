using Ulvenca.Core;

namespace Sdk.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class StartupTests : IDisposable
{
    private const string Stored = """{"achievements":[{"steps":[{"rewardClaimed":false,"progress":3}],"currentStep":0,"id":"levels"}],"quests":[{"unlockTimestamp":0,"id":"later","rewardClaimed":false,"progress":1,"completedTimesAmount":0}]}""";

    private readonly TrackerRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_first_run_makes_a_record_for_every_configured_item_in_order_whatever_starts_by_itself()
    {
        _rig.Start();

        Assert.Equal(PromiseState.Resolved, _rig.Started!.CurrentState);
        Assert.Equal(["levels", "coins"], _rig.Data.achievements.Select(a => a.id));
        Assert.Equal(["runs", "daily", "later"], _rig.Data.quests.Select(q => q.id));
        Assert.Empty(_rig.Store.Writes);
    }

    [Fact]
    public void The_stored_record_is_read_at_start_up_and_no_restore_runs_for_it()
    {
        _rig.Store.Records["ProgressData"] = Stored;
        RestoreHandler handler = null!;

        _rig.Start(node => handler = node.AddComponent<RestoreHandler>());
        ModulesApp.Reach(AppState.ModulesInitialized);

        Assert.Equal(3, _rig.Achievement("levels").steps[0].progress);
        Assert.Equal(1, _rig.Quest("later").progress);
        Assert.Empty(handler.Asked);
    }

    [Fact]
    public void Fresh_records_are_restored_from_the_host_once_the_application_is_up_and_synchronised_without_throttle()
    {
        RestoreHandler handler = null!;
        _rig.Start(node =>
        {
            handler = node.AddComponent<RestoreHandler>();
            handler.Pending["runs"] = 4;
            handler.Pending["levels"] = 12;
        });
        Assert.Empty(handler.Asked);

        ModulesApp.Reach(AppState.ModulesInitialized);

        Assert.Equal(["achievement levels at 0", "achievement coins at 0", "quest runs at 0", "quest daily at 0", "quest later at 0"], handler.Asked);
        Assert.Equal(4, _rig.Quest("runs").progress);
        Assert.Equal((10, 10, 0), _rig.Tracker.GetAchievementProgress("levels"));
        Assert.Equal(2, _rig.Achievement("levels").steps[1].progress);
        Assert.Equal(2, _rig.Script.Methods.Count(method => method == "GetProgressSummary"));
    }

    [Fact]
    public void Title_data_replaces_the_tracker_copy_only_and_a_repeated_id_keeps_its_first_configuration()
    {
        _rig.CloudConfig.TitleData = """{"quests":[{"id":"runs","targetAmount":4,"autoStart":true},{"id":"runs","targetAmount":9,"autoStart":true}]}""";

        _rig.Start();

        Assert.Equal(["runs", "runs"], _rig.Data.quests.Select(q => q.id));
        Assert.Equal((0, 4), _rig.Tracker.GetQuestProgress("runs"));
        _rig.Tracker.IncrementQuest("runs", 6);
        Assert.Equal([4, 0], _rig.Data.quests.Select(q => q.progress));
        Assert.Contains("Multiple quests with same id: runs", _rig.Lines);
        Assert.Equal(10, _rig.Config.quests[0].targetAmount);
        Assert.Equal(3, _rig.Config.quests.Count);
    }
}
