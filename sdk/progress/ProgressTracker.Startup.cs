using Engine;
using Ulvenca.Core;
using Ulvenca.SharedData;

namespace Ulvenca.ProgressTracker;

public sealed partial class ProgressTracker
{
    /// Configuration from the title data, the records from the device (or fresh ones), then a
    /// synchronisation and the live-version check; the refresh loop starts as it resolves.
    protected override IPromise GetInitPromise()
    {
        var done = Promise.Create();
        App.GetCachedModule(ref _cloudScriptManager);
        App.GetCachedModule(ref _cloudConfigManager);
        App.GetCachedModule(ref _walletManager);
        var asset = GetModuleConfig<ProgressTrackerConfig>();
        // A copy, so the title data never changes the asset itself.
        _config = asset ? Instantiate(asset!) : new ProgressTrackerConfig();
        var boot = App.Boot;
        if (EngineObject.IsPresent(boot)) boot!.OnPaused += OnAppPaused;
        _auth = App.GetModule<ICloudAuthentication>();
        if (EngineObject.IsPresent(_auth)) _auth!.OnAccountChanged += OnAccountChanged;
        _isLive.SetValue(!_config.checkLiveVersion);

        SyncConfig().Always(() =>
        {
            LoadLocalData();
            SyncData().Always(() => CheckVersion().Always(() =>
            {
                AutoSync();
                done.Resolve();
            }));
        });
        return done;
    }

    /// Always resolves: a failed load leaves the configuration as it was.
    private IPromise SyncConfig()
    {
        var done = Promise.Create();
        if (!EngineObject.IsPresent(_cloudConfigManager))
        {
            RebuildConfigMaps();
            done.Resolve();
            return done;
        }
        _cloudConfigManager!.LoadConfig(_config!).Always(() =>
        {
            RebuildConfigMaps();
            done.Resolve();
        });
        return done;
    }

    private void RebuildConfigMaps()
    {
        _questConfigs.Clear();
        _achievementConfigs.Clear();
        foreach (var quest in _config!.quests ?? new List<QuestConfig>())
        {
            if (quest == null) continue;
            if (!_questConfigs.TryAdd(quest.id ?? "", quest)) WriteWarning("Multiple quests with same id: " + quest.id);
        }
        foreach (var achievement in _config.achievements ?? new List<AchievementConfig>())
        {
            if (achievement == null) continue;
            if (!_achievementConfigs.TryAdd(achievement.id ?? "", achievement)) WriteWarning("Multiple achievement with same id: " + achievement.id);
        }
    }

    /// Fresh records ignore autoStart; the restore runs on them once the whole application is up.
    private void LoadLocalData()
    {
        var store = App.Serializator;
        var stored = EngineObject.IsPresent(store) ? store!.Deserialize<ProgressData>() : null;
        if (stored != null)
        {
            stored.achievements ??= new List<AchievementData>();
            stored.quests ??= new List<QuestData>();
            _localData = stored;
            return;
        }
        var fresh = new ProgressData(
            (_config!.achievements ?? new List<AchievementConfig>()).Select(config => config.CreateAchievement()),
            (_config.quests ?? new List<QuestConfig>()).Select(config => config.CreateQuest()));
        _localData = fresh;
        Core.App.WaitForState(AppState.ModulesInitialized, () => RestoreData(fresh));
    }

    /// Reminders for quests on a long cooldown, then the records to the device.
    private void OnAppPaused()
    {
        if (!this || _config == null) return;
        var notifications = App.GetModule<INotificationsManager>();
        if (EngineObject.IsPresent(notifications))
        {
            var now = ServerNow();
            foreach (var (config, quest) in ConfiguredQuests())
            {
                if (quest.GetStatus(config) != ProgressItemStatus.OnCooldown) continue;
                var delay = quest.unlockTimestamp - now;
                if (delay > _config.minDelayToShowQuestNotification)
                    notifications!.ScheduleDefault(_config.questNotificationMessageKey, _config.questNotificationDescKey, delay, null);
            }
        }
        SaveRecords();
    }

    /// Noted as the records change; written at the end of the frame, once however many changes it held.
    private void RecordsChanged() => _recordsChanged = true;

    protected override void OnLateFrame()
    {
        if (_recordsChanged) SaveRecords();
    }

    private void SaveRecords()
    {
        _recordsChanged = false;
        var store = App == null ? null : App.Serializator;
        if (!EngineObject.IsPresent(store)) return;
        store!.Serialize(new ProgressChecksum { md5 = _localData.CalculateChecksum() }, true);
        store.Serialize(_localData, true);
    }
}
