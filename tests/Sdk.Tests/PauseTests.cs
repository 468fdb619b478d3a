using Engine;
using Sdk.Tests.Doubles;
using Ulvenca.ProgressTracker;
using Ulvenca.SharedData;

namespace Sdk.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class PauseTests : IDisposable
{
    private readonly TrackerRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_pause_writes_the_checksum_then_the_records_which_the_next_start_reads_back()
    {
        _rig.Start();
        _rig.Tracker.IncrementQuest("runs", 3);
        _rig.Tracker.IncrementAchievement("levels", 14);
        Assert.Empty(_rig.Store.Writes);

        _rig.Boot.Pause();

        Assert.Equal(["ProgressChecksum", "ProgressData"], _rig.Store.Writes);
        Assert.Equal(JsonRecords.ToJson(_rig.Data), _rig.StoredJson("ProgressData"));
        Assert.Equal(JsonRecords.ToJson(new ProgressTracker.ProgressChecksum { md5 = _rig.Data.CalculateChecksum() }),
            _rig.StoredJson("ProgressChecksum"));

        var before = _rig.Tracker;
        _rig.Start();
        Assert.NotSame(before, _rig.Tracker);
        Assert.Equal(3, _rig.Quest("runs").progress);
        Assert.Equal((10, 10, 0), _rig.Tracker.GetAchievementProgress("levels"));
        Assert.Equal(4, _rig.Achievement("levels").steps[1].progress);
    }

    [Fact]
    public void The_checksum_is_the_base64_md5_of_the_records_engine_json()
    {
        var data = new ProgressTracker.ProgressData([new AchievementData { id = "a", steps = [new() { progress = 2 }] }],
            [new QuestData { id = "q", progress = 1, unlockTimestamp = 5 }]);

        Assert.Equal(Convert.ToBase64String(System.Security.Cryptography.MD5.HashData(System.Text.Encoding.UTF8.GetBytes(
            """{"achievements":[{"steps":[{"rewardClaimed":false,"progress":2}],"currentStep":0,"id":"a"}],"quests":[{"unlockTimestamp":5,"id":"q","rewardClaimed":false,"progress":1,"completedTimesAmount":0}]}"""))),
            data.CalculateChecksum());
    }

    [Fact]
    public void A_pause_reminds_of_configured_quests_whose_cooldown_outlasts_the_minimum()
    {
        var notifications = new NotificationsDouble();
        _rig.App.Modules.Add(notifications);
        _rig.Start();
        _rig.Quest("runs").unlockTimestamp = TrackerRig.Now + 301;
        _rig.Quest("daily").unlockTimestamp = TrackerRig.Now + 300;
        _rig.Quest("later").unlockTimestamp = TrackerRig.Now - 1;
        _rig.Data.quests.Add(new QuestData { id = "ghost", unlockTimestamp = TrackerRig.Now + 5000 });

        _rig.Boot.Pause();

        Assert.Equal([("daily_quest_notification_msg", "daily_quest_notification_desc", 301L, (string?)null)], notifications.Scheduled);
        Assert.Equal(2, _rig.Store.Writes.Count);
    }
}
