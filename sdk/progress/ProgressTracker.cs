using Engine;
using Ulvenca.Core;
using Ulvenca.SharedData;

namespace Ulvenca.ProgressTracker;

/// Quests and achievements: the device's records, changed at once by increments, kept in step
/// with the backend's copy, written to the record store in the frame they change (so a killed
/// process keeps them) and when the application pauses.
[Configurable(typeof(ProgressTrackerConfig))]
[DependsOnModules(typeof(ICloudScriptManager), typeof(ICloudConfigManager), typeof(IWalletManager))]
public sealed partial class ProgressTracker : BehaviourModule, IProgressTracker
{
    private const string LogPrefix = "PROGRESS TRACKER: ";

    private readonly Dictionary<string, AchievementConfig> _achievementConfigs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, QuestConfig> _questConfigs = new(StringComparer.Ordinal);
    private readonly StatefulEvent<bool> _isLive = new(false);

    private ICloudScriptManager? _cloudScriptManager;
    private ICloudConfigManager? _cloudConfigManager;
    private IWalletManager? _walletManager;
    private ICloudAuthentication? _auth;
    private ProgressTrackerConfig? _config;
    private ProgressData _localData = new();
    private bool _recordsChanged;

    public event Action<AchievementData> OnAchievementUpdated = _ => { };

    public event Action<QuestData> OnQuestUpdated = _ => { };

    public IStatefulEvent<bool> IsAppLive => _isLive;

    /// The current records; replaced by a download or the start-up load.
    internal ProgressData LocalData => _localData;

    public IPromise<IEnumerable<(AchievementConfig config, AchievementData data)>> GetAchievements() =>
        Promise<IEnumerable<(AchievementConfig config, AchievementData data)>>.Resolved(ConfiguredAchievements());

    public IPromise<IEnumerable<(QuestConfig config, QuestData data)>> GetQuests() =>
        Promise<IEnumerable<(QuestConfig config, QuestData data)>>.Resolved(ConfiguredQuests());

    public ProgressItemStatus GetQuestStatus(string id) =>
        TryGetQuest(id, out var config, out var quest) ? quest.GetStatus(config) : ProgressItemStatus.Obsolete;

    public ProgressItemStatus GetAchievementStatus(string id) =>
        TryGetAchievement(id, out var config, out var achievement) ? achievement.GetStatus(config) : ProgressItemStatus.Obsolete;

    public TimeSpan GetQuestCooldown(string id)
    {
        if (!TryGetQuest(id, out _, out var quest)) return TimeSpan.Zero;
        var now = ServerNow();
        return now < quest.unlockTimestamp ? TimeSpan.FromSeconds(quest.unlockTimestamp - now) : TimeSpan.Zero;
    }

    public (int current, int target) GetQuestProgress(string id) =>
        TryGetQuest(id, out var config, out var quest) ? quest.GetProgress(config) : (-1, -1);

    public (int current, int target, int step) GetAchievementProgress(string id)
    {
        if (!TryGetAchievement(id, out var config, out var achievement)) return (-1, -1, -1);
        var (current, target) = achievement.GetProgress(config);
        return (current, target, achievement.currentStep);
    }

    public bool IsAnyRewardAvailable()
    {
        foreach (var (config, quest) in ConfiguredQuests())
        {
            if (quest.GetStatus(config) == ProgressItemStatus.Completed) return true;
        }
        foreach (var (config, achievement) in ConfiguredAchievements())
        {
            if (achievement.GetStatus(config) == ProgressItemStatus.Completed) return true;
        }
        return false;
    }

    public void RefreshCredits()
    {
        if (EngineObject.IsPresent(_walletManager)) _walletManager!.Refresh();
    }

    protected override void OnDestroyed()
    {
        var boot = App == null ? null : App.Boot;
        if (EngineObject.IsPresent(boot)) boot!.OnPaused -= OnAppPaused;
        if (EngineObject.IsPresent(_auth)) _auth!.OnAccountChanged -= OnAccountChanged;
        _auth = null;
    }

    // Read while iterating, so a download made after the query is what the caller walks.
    private IEnumerable<(QuestConfig, QuestData)> ConfiguredQuests()
    {
        foreach (var quest in _localData.quests)
        {
            if (TryQuestConfig(quest.id, out var config)) yield return (config, quest);
        }
    }

    private IEnumerable<(AchievementConfig, AchievementData)> ConfiguredAchievements()
    {
        foreach (var achievement in _localData.achievements)
        {
            if (TryAchievementConfig(achievement.id, out var config)) yield return (config, achievement);
        }
    }

    private bool TryQuestConfig(string? id, out QuestConfig config)
    {
        config = null!;
        return id != null && _questConfigs.TryGetValue(id, out config!);
    }

    private bool TryAchievementConfig(string? id, out AchievementConfig config)
    {
        config = null!;
        return id != null && _achievementConfigs.TryGetValue(id, out config!);
    }

    private QuestData? FindQuest(string id) => _localData.quests.Find(quest => quest.id == id);

    private AchievementData? FindAchievement(string id) => _localData.achievements.Find(achievement => achievement.id == id);

    /// Configuration first; each missing part is logged.
    private bool TryGetQuest(string id, out QuestConfig config, out QuestData quest)
    {
        quest = null!;
        if (!TryQuestConfig(id, out config))
        {
            WriteError("Cannot find Quest config with id '" + id + "'!");
            return false;
        }
        var found = FindQuest(id);
        if (found == null)
        {
            WriteError("Cannot find Quest data with id '" + id + "'!");
            return false;
        }
        quest = found;
        return true;
    }

    private bool TryGetAchievement(string id, out AchievementConfig config, out AchievementData achievement)
    {
        achievement = null!;
        if (!TryAchievementConfig(id, out config))
        {
            WriteError("Cannot find Achievement config with id '" + id + "'!");
            return false;
        }
        var found = FindAchievement(id);
        if (found == null)
        {
            WriteError("Cannot find Achievement data with id '" + id + "'!");
            return false;
        }
        achievement = found;
        return true;
    }

    private long ServerNow()
    {
        var clock = App == null ? null : App.ServerTime;
        return EngineObject.IsPresent(clock) ? clock!.Now.Value : DateTimeOffset.UtcNow.ToUnixTimeSeconds();
    }

    private bool Logging => _config && _config!.enableDebugLog;

    private void Write(string message)
    {
        if (Logging) Engine.Log.Info(LogPrefix + message);
    }

    private void WriteWarning(string message)
    {
        if (Logging) Engine.Log.Warning(LogPrefix + message);
    }

    private void WriteError(string message)
    {
        if (Logging) Engine.Log.Error(LogPrefix + message);
    }
}
