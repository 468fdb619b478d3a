using Ulvenca.Core;

namespace Ulvenca.SharedData;

/// The device's progress of one quest; works with its QuestConfig only.
[Serializable]
public sealed class QuestData : IProgressData
{
    /// Unix seconds until which the quest is on cooldown; 0 means none.
    public long unlockTimestamp;
    public string id = "";
    public bool rewardClaimed;
    public int progress;

    /// Kept by the backend.
    public int completedTimesAmount;

    public string GetId() => id;

    public (int current, int target) GetProgress(ProgressItemConfig config) => (progress, ((QuestConfig)config).targetAmount);

    public float GetProgressNormalized(ProgressItemConfig config) => progress / (float)((QuestConfig)config).targetAmount;

    /// Reading the status of a claimed repeatable quest clears its claim: it is active again.
    public ProgressItemStatus GetStatus(ProgressItemConfig config)
    {
        var quest = (QuestConfig)config;
        if (rewardClaimed)
        {
            if (!quest.repeatable) return ProgressItemStatus.Rewarded;
            rewardClaimed = false;
            return ProgressItemStatus.Active;
        }
        if (unlockTimestamp != 0 && unlockTimestamp >= ServerNow()) return ProgressItemStatus.OnCooldown;
        return progress >= quest.targetAmount ? ProgressItemStatus.Completed : ProgressItemStatus.Active;
    }

    public int GetReward(ProgressItemConfig config) => ((QuestConfig)config).reward;

    // The clock module is the device clock, so without a running application the device clock stands in.
    private static long ServerNow()
    {
        var clock = App.Core?.ServerTime;
        return clock != null ? clock.Now.Value : DateTimeOffset.UtcNow.ToUnixTimeSeconds();
    }
}
