using Engine;
using Ulvenca.Core;
using Ulvenca.ProgressTracker;
using Ulvenca.SharedData;

namespace Sdk.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class SyncTests : IDisposable
{
    // Two achievements at one step each (progress + 1) and three quests (progress + 10).
    private const int FreshTotal = 32;

    private readonly TrackerRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(FreshTotal, true, 0, "", false)]
    [InlineData(0, false, 0, "UploadProgress", false)]
    [InlineData(FreshTotal - 2, false, 0, "UploadProgress", false)]
    [InlineData(FreshTotal - 1, false, FreshTotal - 1, "GetProgress,UploadProgress", false)]
    [InlineData(FreshTotal - 1, false, FreshTotal + 1, "GetProgress", true)]
    [InlineData(FreshTotal, false, FreshTotal, "GetProgress", true)]
    [InlineData(FreshTotal + 13, false, FreshTotal + 13, "GetProgress", true)]
    public void The_summary_decides_between_nothing_a_download_and_an_upload(int cloudTotal, bool sameChecksum, int downloadTotal,
        string calls, bool adopted)
    {
        var download = DataWithTotal(downloadTotal);
        _rig.Script.Answer("GetProgressSummary", TrackerRig.Summary(cloudTotal, sameChecksum ? _rig.FreshData().CalculateChecksum() : "other"));
        _rig.Script.Answer("GetProgress", TrackerRig.Download(download));
        _rig.Script.Answer("UploadProgress", """{"code":200}""");

        _rig.Start();

        Assert.Equal(PromiseState.Resolved, _rig.Started!.CurrentState);
        Assert.Equal(calls, string.Join(",", _rig.Script.Methods.Skip(1)));
        Assert.Equal("GetProgressSummary", _rig.Script.Methods.First());
        var expected = adopted ? download : _rig.FreshData();
        Assert.Equal(expected.CalculateChecksum(), _rig.Data.CalculateChecksum());
        Assert.Equal(adopted ? downloadTotal : FreshTotal, _rig.Tracker.TotalProgress(_rig.Data));
    }

    [Fact]
    public void An_upload_carries_the_build_the_bundle_copies_of_the_records_their_checksum_and_total()
    {
        _rig.Script.Answer("GetProgressSummary", TrackerRig.Summary(0, ""));
        _rig.Script.Answer("UploadProgress", """{"code":500}""");

        _rig.Start();

        var upload = _rig.Script.Last("UploadProgress");
        var fresh = _rig.FreshData();
        var sent = JsonRecords.FromJson<ProgressTracker.GetProgressDataResponse>(upload.Args!)!;
        Assert.Equal(TrackerRig.BuildNumber, sent.version);
        Assert.Equal(TrackerRig.Bundle, sent.bundle);
        Assert.Equal(fresh.CalculateChecksum(), sent.md5);
        Assert.Equal(FreshTotal, sent.totalProgress);
        Assert.Equal(JsonRecords.ToJson(fresh), JsonRecords.ToJson(new ProgressTracker.ProgressData(sent.achievements, sent.quests)));
        Assert.False(upload.LogStreamEvent || upload.LatestRevision);
        // Only the gateway's code counts, not the answer's own.
        Assert.Contains("Uploaded local progress to cloud", _rig.Lines);
    }

    [Fact]
    public void Failed_calls_end_the_synchronisation_quietly_and_an_upload_failure_is_only_logged()
    {
        _rig.Script.Answer("GetProgressSummary", null, CloudScriptResponseCode.ScriptException);
        _rig.Start();
        Assert.Equal(["GetProgressSummary"], _rig.Script.Methods);

        _rig.Script.Answer("GetProgressSummary", TrackerRig.Summary(FreshTotal, "other"));
        _rig.Script.Answer("GetProgress", null, CloudScriptResponseCode.NoInternet);
        _rig.Wait(3);
        _rig.Tracker.IncrementQuest("runs", 1);
        Assert.Equal(["GetProgressSummary", "GetProgressSummary", "GetProgress"], _rig.Script.Methods);

        _rig.Script.Answer("GetProgressSummary", TrackerRig.Summary(0, ""));
        _rig.Wait(3);
        _rig.Tracker.IncrementQuest("runs", 1);
        Assert.Equal("UploadProgress", _rig.Script.Methods.Last());
        Assert.Contains("Uploaded local progress to cloud failed: NoInternet", _rig.Lines);
        Assert.Equal(2, _rig.Quest("runs").progress);
    }

    [Fact]
    public void Without_a_gateway_the_synchronisation_logs_its_error_and_the_start_up_still_resolves()
    {
        _rig.App.Modules.RemoveAll(module => module is ICloudScriptManager);

        _rig.Start();

        Assert.Equal(PromiseState.Resolved, _rig.Started!.CurrentState);
        Assert.Contains("SyncData error: Cannot get module ICloudScriptManager", _rig.Lines);
    }

    [Fact]
    public void Synchronisations_within_three_seconds_of_the_last_one_do_not_reach_the_backend()
    {
        _rig.Script.Answer("GetProgressSummary", TrackerRig.Summary(FreshTotal, "other"));
        _rig.Start();
        _rig.Wait(3);

        _rig.Tracker.IncrementQuest("runs", 1);
        _rig.Wait(1);
        _rig.Tracker.IncrementQuest("runs", 1);
        _rig.Wait(2);
        _rig.Tracker.IncrementAchievement("levels", 1);

        Assert.Equal(3, _rig.Script.Methods.Count(method => method == "GetProgressSummary"));
    }

    [Fact]
    public void A_download_that_falls_behind_increments_made_meanwhile_is_discarded_and_the_device_copy_goes_up()
    {
        _rig.Script.Answer("GetProgressSummary", TrackerRig.Summary(FreshTotal, "other"));
        _rig.Script.Answer("GetProgress", TrackerRig.Download(_rig.FreshData()));
        _rig.Script.Hold = true;
        _rig.Start();
        _rig.Script.Release();

        _rig.Tracker.IncrementQuest("runs", 2);
        _rig.Script.Hold = false;
        _rig.Script.Release();

        Assert.Equal(2, _rig.Quest("runs").progress);
        Assert.Equal("UploadProgress", _rig.Script.Methods.Last());
        Assert.Equal(PromiseState.Resolved, _rig.Started!.CurrentState);
    }

    [Fact]
    public void Each_synchronisation_first_adds_records_for_new_configuration_that_starts_by_itself()
    {
        _rig.Store.Records["ProgressData"] = """{"achievements":[],"quests":[{"unlockTimestamp":0,"id":"runs","rewardClaimed":false,"progress":4,"completedTimesAmount":0}]}""";
        _rig.Config.quests.Add(new QuestConfig { id = "extra", targetAmount = 1, autoStart = true });

        _rig.Start();

        Assert.Equal(["runs", "daily", "extra"], _rig.Data.quests.Select(quest => quest.id));
        Assert.Equal(["levels", "coins"], _rig.Data.achievements.Select(achievement => achievement.id));
        Assert.Equal(4, _rig.Quest("runs").progress);
    }

    [Fact]
    public void The_refresh_loop_reloads_the_configuration_synchronises_and_waits_the_configured_real_time()
    {
        _rig.Config.configSyncFrequencySeconds = 60;
        _rig.Script.Answer("GetProgressSummary", TrackerRig.Summary(FreshTotal, "other"));
        _rig.Start();

        // The first pass follows the start-up's synchronisation at once and is throttled.
        Assert.Equal(2, _rig.CloudConfig.Loads);
        Assert.Equal([60f], _rig.Timer.Requested);
        Assert.Single(_rig.Script.Methods, "GetProgressSummary");
        Assert.Contains("AutoSync completed", _rig.Lines);

        _rig.CloudConfig.TitleData = """{"configSyncFrequencySeconds":0}""";
        _rig.Wait(60);

        Assert.Equal(3, _rig.CloudConfig.Loads);
        Assert.Equal(2, _rig.Script.Methods.Count(method => method == "GetProgressSummary"));
        _rig.Wait(120);
        Assert.Equal(3, _rig.CloudConfig.Loads);
        Assert.Single(_rig.Timer.Requested);
    }

    [Fact]
    public void Without_a_refresh_period_no_loop_runs()
    {
        _rig.Start();
        _rig.Wait(600);

        Assert.Equal(1, _rig.CloudConfig.Loads);
        Assert.Empty(_rig.Timer.Requested);
    }

    /// The first-run records, with quest progress (and, below the fresh total, one quest fewer) making up the total.
    private ProgressTracker.ProgressData DataWithTotal(int total)
    {
        var data = _rig.FreshData();
        if (total < FreshTotal) data.quests.RemoveAll(quest => quest.id == "later");
        data.quests[0].progress = total - (total < FreshTotal ? FreshTotal - 10 : FreshTotal);
        return data;
    }
}
