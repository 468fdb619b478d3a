/*
 * Runs the tracker end to end, from increments on the device to records and payments on the
 * backend. The constructor takes the tracker rig and swaps its scripted gateway for the real one,
 * which talks to BackendRig. Requests are answered across frames, so the test must step the world
 * until a condition holds before it asserts. Both copies are compared by checksum and total
 * progress.
 */
using Engine;
using Ulvenca.Core;
using Ulvenca.Playfab;
using Ulvenca.SharedData;

namespace Sdk.Tests.Integration;

/// The tracker over the real cloud-function gateway and the local backend in process.
[Collection(StaticStateCollection.Name)]
public sealed class TrackerBackendTests : IDisposable
{
    private readonly TrackerRig _rig = new();
    private readonly BackendRig _backend;
    private readonly SettledFrames _frames;

    public TrackerBackendTests()
    {
        Dispatcher.Initialize();
        // The rig logs in and publishes its client here, before the gateway below is initialized.
        _backend = new BackendRig();
        _frames = new SettledFrames(_rig.World, 0.02f);
        // The title's text goes in first, because the two settings after it would otherwise be
        // overwritten by it.
        JsonRecords.FromJsonOverwrite(BackendRig.TitleData("ProgressTrackerConfig"), _rig.Config);
        _rig.Config.enableDebugLog = true;
        _rig.Config.configSyncFrequencySeconds = 0;
        // Takes the scripted double out first, so that the real gateway is the only module of its
        // kind.
        _rig.App.Modules.RemoveAll(module => module is ICloudScriptManager);
        var gateway = new PlayfabCloudScriptManager();
        gateway.SetUp(_rig.App);
        gateway.Init();
        _rig.App.Modules.Add(gateway);
    }

    public void Dispose()
    {
        _backend.Dispose();
        _rig.Dispose();
    }

    [Fact]
    public void Uploads_downloads_and_claims_keep_both_copies_equal_and_pay_what_the_title_configures()
    {
        _rig.Start();
        // Unlike tests with doubles, Start returns before the promise resolves, so frames have to
        // pass first.
        StepUntil(() => _rig.Started!.CurrentState == PromiseState.Resolved);
        Assert.True(_rig.Tracker.IsAppLive.Value);
        Assert.Contains("Live version: 1.0, App version: 1.0", _rig.Lines);
        AssertSameAsBackend();

        // Three seconds are 3 / 0.25 = 12 frames, enough to get past the tracker's pause so that
        // the next change can be uploaded.
        Wait(3);
        _rig.Tracker.IncrementQuest("test_quest", 5);
        StepUntil(SameAsBackend);

        Settle(_rig.Tracker.ClaimQuestReward("test_quest"));
        // The payment must appear on both sides: in the backend's balance and in the wallet on the
        // device.
        Assert.Equal(10, _backend.Balance);
        Assert.Equal(10, _rig.Wallet.Credits.Value);
        Assert.Equal(ProgressItemStatus.Rewarded, _rig.Tracker.GetQuestStatus("test_quest"));
        AssertSameAsBackend();

        // One unit since the last upload: the download falls short and the device's copy goes up.
        Wait(3);
        _rig.Tracker.IncrementQuest("quest_multiply_reward", 1);
        StepUntil(SameAsBackend);
        Assert.Contains("Getting progress from cloud...", _rig.Lines);
        Assert.Equal(1, (int)_backend.Call("GetProgress")["quests"]![0]!["progress"]!);

        Wait(3);
        _rig.Tracker.IncrementAchievement("test_achievement", 3);
        StepUntil(SameAsBackend);
        Settle(_rig.Tracker.ClaimAchievementReward("test_achievement"));
        // The achievement pays 5 on top of the quest's 10. Claiming also moves on to step index 1,
        // which starts at 0 of 5.
        Assert.Equal(15, _backend.Balance);
        Assert.Equal((0, 5, 1), _rig.Tracker.GetAchievementProgress("test_achievement"));
        AssertSameAsBackend();

        // A refused claim: the quest is not finished.
        Assert.Equal("400", Settle(_rig.Tracker.ClaimQuestReward("quest_multiply_reward")).RejectionMessage());
        Assert.Equal(15, _backend.Balance);

        // Another device of the same player starts from nothing and takes the backend's copy.
        var first = _rig.Tracker;
        // Emptying the store removes the device's copy while the backend keeps the same player, so
        // the new tracker can get its progress only by download.
        _rig.Store.Records.Clear();
        _rig.Start();
        StepUntil(() => _rig.Started!.CurrentState == PromiseState.Resolved);
        Assert.NotSame(first, _rig.Tracker);
        Assert.Contains("Downloaded progress from cloud", _rig.Lines);
        AssertSameAsBackend();
        Assert.Equal(ProgressItemStatus.Rewarded, _rig.Tracker.GetQuestStatus("test_quest"));
    }

    /// <summary>
    /// Polled once per step, and each poll is a blocking call to the backend. A summary without a
    /// checksum simply counts as not equal yet.
    /// </summary>
    private bool SameAsBackend()
    {
        var summary = _backend.Call("GetProgressSummary");
        return (string?)summary["md5"] == _rig.Data.CalculateChecksum() && (int)summary["totalProgress"]! == _rig.Tracker.TotalProgress(_rig.Data);
    }

    /// <summary>
    /// Makes the same comparison as SameAsBackend, but as assertions, so a failure shows which
    /// value differs.
    /// </summary>
    private void AssertSameAsBackend()
    {
        var summary = _backend.Call("GetProgressSummary");
        Assert.Equal(_rig.Data.CalculateChecksum(), (string?)summary["md5"]);
        Assert.Equal(_rig.Tracker.TotalProgress(_rig.Data), (int)summary["totalProgress"]!);
    }

    /// <summary>
    /// Returns on rejection as well as success, so the caller has to check the outcome itself.
    /// </summary>
    private IPromise Settle(IPromise promise)
    {
        StepUntil(() => promise.CurrentState != PromiseState.Pending);
        return promise;
    }

    /// <summary>
    /// The limit of 1000 frames keeps a condition that never comes true from looping forever.
    /// </summary>
    private void StepUntil(Func<bool> condition) => _frames.StepUntil(condition, frames: 1000);

    /// The tracker's pause between uploads, in frames of 0.25 s.
    private void Wait(float seconds) => _frames.Steps((int)Math.Ceiling(seconds / 0.25f), 0.25f);
}
