using Engine;
using Ulvenca.Core;
using Ulvenca.SharedData;

namespace Ulvenca.ProgressTracker;

public sealed partial class ProgressTracker
{
    private const float SyncThrottleSeconds = 3f;

    /// Real time of the last synchronisation that went ahead; none before the first one and after
    /// a restore, so those are never throttled.
    private float? _lastSyncTime;

    private ICloudScriptManager Script =>
        EngineObject.IsPresent(_cloudScriptManager) ? _cloudScriptManager! : throw new InvalidOperationException("Cannot get module ICloudScriptManager");

    /// Always resolves. Equal checksums: nothing. The backend a little ahead or level: its copy is
    /// taken when it holds at least as much; otherwise the device's copy goes up.
    private IPromise SyncData()
    {
        var now = Time.RealtimeSinceStartup;
        if (_lastSyncTime.HasValue && now - _lastSyncTime.Value < SyncThrottleSeconds) return Promise.Resolved();
        _lastSyncTime = now;
        var done = Promise.Create();
        SyncStep(done, () =>
        {
            AddRecordsForNewConfig();
            Script.ExecuteCloudScript<GetSummaryResponse>("GetProgressSummary", null, false, false)
                .Done(answer => SyncStep(done, () => OnSummary(answer.result, answer.code, done)));
        });
        return done;
    }

    private void OnSummary(GetSummaryResponse? summary, CloudScriptResponseCode code, Promise done)
    {
        if (code != CloudScriptResponseCode.OK || summary == null || _localData.CalculateChecksum() == summary.md5)
        {
            done.Resolve();
            return;
        }
        var local = TotalProgress(_localData);
        var cloud = summary.totalProgress;
        if ((long)local - cloud <= 1 && cloud != 0) Download(done);
        else Upload(done);
    }

    private void Download(Promise done)
    {
        Write("Getting progress from cloud...");
        Script.ExecuteCloudScript<GetProgressDataResponse>("GetProgress", null, false, false).Done(answer => SyncStep(done, () =>
        {
            if (answer.code != CloudScriptResponseCode.OK || answer.result == null)
            {
                done.Resolve();
                return;
            }
            var downloaded = new ProgressData(answer.result.achievements, answer.result.quests);
            // Against the records as they are now: increments made during the call must not be lost.
            if (TotalProgress(downloaded) >= TotalProgress(_localData))
            {
                Write("Downloaded progress from cloud");
                _localData = downloaded;
                RecordsChanged();
                done.Resolve();
                return;
            }
            // The device holds more than the backend (a lone unit since the last upload, say): a
            // discarded download alone would keep it on the device for good.
            Upload(done);
        }));
    }

    private void Upload(Promise done)
    {
        var request = new GetProgressDataResponse
        {
            version = BootConfig.Main.buildNumber,
            bundle = AppHost.Identifier,
            achievements = _localData.achievements.ToArray(),
            quests = _localData.quests.ToArray(),
            md5 = _localData.CalculateChecksum(),
            totalProgress = TotalProgress(_localData),
        };
        Script.ExecuteCloudScript<UploadProgressResponse>("UploadProgress", request, false, false).Done(answer => SyncStep(done, () =>
        {
            if (answer.code == CloudScriptResponseCode.OK) Write("Uploaded local progress to cloud");
            else WriteError(string.Format("Uploaded local progress to cloud failed: {0}", answer.code));
            done.Resolve();
        }));
    }

    /// A step that throws ends the synchronisation, resolved.
    private void SyncStep(Promise done, Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            WriteError("SyncData error: " + e.Message);
            if (done.CurrentState == PromiseState.Pending) done.Resolve();
        }
    }

    private void AddRecordsForNewConfig()
    {
        foreach (var config in _config!.quests ?? new List<QuestConfig>())
        {
            if (config == null || !config.autoStart || FindQuest(config.id) != null) continue;
            _localData.quests.Add(config.CreateQuest());
            RecordsChanged();
        }
        foreach (var config in _config.achievements ?? new List<AchievementConfig>())
        {
            if (config == null || FindAchievement(config.id) != null) continue;
            _localData.achievements.Add(config.CreateAchievement());
            RecordsChanged();
        }
    }

    /// Every achievement step counts progress + 1, one more once claimed; every configured quest
    /// counts progress + completions × target + 10. A wrapping 32-bit sum, as the backend takes it.
    internal int TotalProgress(ProgressData data)
    {
        var total = 0;
        unchecked
        {
            foreach (var achievement in data.achievements)
            {
                foreach (var step in achievement.steps) total += step.progress + 1 + (step.rewardClaimed ? 1 : 0);
            }
            foreach (var quest in data.quests)
            {
                if (TryQuestConfig(quest.id, out var config)) total += quest.progress + quest.completedTimesAmount * config.targetAmount + 10;
            }
        }
        return total;
    }

    /// Configuration, synchronisation and version check, then a pause, for the life of the module.
    private void AutoSync()
    {
        if (!this || _config!.configSyncFrequencySeconds <= 0) return;
        SyncConfig().Always(() => SyncData().Always(() => CheckVersion().Always(() =>
        {
            Write("AutoSync completed");
            var timer = App.Timer;
            if (!this || !EngineObject.IsPresent(timer) || _config.configSyncFrequencySeconds <= 0) return;
            timer!.WaitForUnscaled(_config.configSyncFrequencySeconds).Done(AutoSync);
        })));
    }

    /// The records belong to the account the device was on: they are synchronised with the new
    /// one at once, without the throttle.
    private IPromise OnAccountChanged()
    {
        if (!this || _config == null) return Promise.Resolved();
        _lastSyncTime = null;
        return SyncData();
    }

    /// Replays progress the host application still knows into fresh records, then synchronises
    /// without the throttle.
    private void RestoreData(ProgressData freshData)
    {
        if (!this) return;
        var handler = GetComponent<IProgressRestoreHandler>();
        if (EngineObject.IsPresent(handler))
        {
            foreach (var achievement in freshData.achievements.ToArray())
            {
                var current = achievement.currentStep >= 0 && achievement.currentStep < achievement.steps.Count
                    ? achievement.steps[achievement.currentStep].progress
                    : 0;
                handler!.RestoreAchievements(achievement.id, current, out var pending);
                ApplyAchievementIncrement(achievement.id, pending);
            }
            foreach (var quest in freshData.quests.ToArray())
            {
                handler!.RestoreQuests(quest.id, quest.progress, out var pending);
                ApplyQuestIncrement(quest.id, pending);
            }
        }
        _lastSyncTime = null;
        SyncData();
    }
}
