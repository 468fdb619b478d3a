using Ulvenca.SharedData;

namespace Ulvenca.Core;

/// Quests and achievements: local progress kept in step with the backend, and reward claims.
public interface IProgressTracker : IModule
{
    event Action<AchievementData> OnAchievementUpdated;

    event Action<QuestData> OnQuestUpdated;

    /// Resolved at once; the pairs of configured records, read while iterating.
    IPromise<IEnumerable<(AchievementConfig config, AchievementData data)>> GetAchievements();

    IPromise<IEnumerable<(QuestConfig config, QuestData data)>> GetQuests();

    IPromise IncrementAchievement(string id, int amount);

    IPromise IncrementQuest(string id, int amount);

    IPromise ClaimAchievementReward(string id);

    IPromise ClaimQuestReward(string id);

    /// Obsolete when the configuration or the record is missing.
    ProgressItemStatus GetQuestStatus(string id);

    /// Zero when not on cooldown or unknown.
    TimeSpan GetQuestCooldown(string id);

    ProgressItemStatus GetAchievementStatus(string id);

    void RefreshCredits();

    /// (-1, -1) when the configuration or the record is missing.
    (int current, int target) GetQuestProgress(string id);

    /// (-1, -1, -1) when the configuration or the record is missing.
    (int current, int target, int step) GetAchievementProgress(string id);

    bool IsAnyRewardAvailable();

    IStatefulEvent<bool> IsAppLive { get; }
}
