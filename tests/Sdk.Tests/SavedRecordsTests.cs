using Engine;
using Ulvenca.ProgressTracker;

namespace Sdk.Tests;

/// The records reach the device in the frame they change, so a killed process keeps them.
[Collection(StaticStateCollection.Name)]
public sealed class SavedRecordsTests : IDisposable
{
    private readonly TrackerRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData("increments")]
    [InlineData("claim")]
    [InlineData("download")]
    public void A_change_is_written_once_at_the_end_of_its_frame_and_a_frame_without_one_writes_nothing(string change)
    {
        var downloaded = _rig.FreshData();
        downloaded.quests[0].progress = 9;
        if (change == "download")
        {
            _rig.Script.Answer("GetProgressSummary", TrackerRig.Summary(40, "other"));
            _rig.Script.Answer("GetProgress", TrackerRig.Download(downloaded));
        }
        _rig.Start();
        if (change != "download")
        {
            Step();
            Assert.Empty(_rig.Store.Writes);
        }

        switch (change)
        {
            case "increments":
                _rig.Tracker.IncrementQuest("runs", 3);
                _rig.Tracker.IncrementAchievement("levels", 2);
                break;
            case "claim":
                _rig.Script.Answer("ClaimQuestReward",
                    """{"code":200,"quest":{"unlockTimestamp":0,"id":"runs","rewardClaimed":true,"progress":10,"completedTimesAmount":1},"wallet":{"rubyCredits":25,"country":""}}""");
                _rig.Tracker.ClaimQuestReward("runs");
                break;
        }
        Step();

        Assert.Equal(["ProgressChecksum", "ProgressData"], _rig.Store.Writes);
        Assert.Equal(JsonRecords.ToJson(_rig.Data), _rig.StoredJson("ProgressData"));
        Assert.Equal(JsonRecords.ToJson(new ProgressTracker.ProgressChecksum { md5 = _rig.Data.CalculateChecksum() }), _rig.StoredJson("ProgressChecksum"));
        var quest = JsonRecords.FromJson<ProgressTracker.ProgressData>(_rig.StoredJson("ProgressData"))!.quests.Single(q => q.id == "runs");
        Assert.Equal(change switch { "increments" => 3, "claim" => 10, _ => 9 }, quest.progress);

        Step();
        Assert.Equal(2, _rig.Store.Writes.Count);
    }

    private void Step() => _rig.World.Step(0.25f);
}
