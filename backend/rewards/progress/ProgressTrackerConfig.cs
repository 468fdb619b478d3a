namespace Backend.Rewards;

// The title's copy of the client's progress configuration (same members, same JSON names); the
// client's icon link is not needed here and is skipped when read.

[Serializable]
internal abstract class ProgressItemConfig
{
    public string id = "";
    public string titleKey = "";
    public string descriptionKey = "";
}

[Serializable]
internal sealed class QuestConfig : ProgressItemConfig
{
    public int targetAmount;
    public bool autoStart;
    public List<string> questsToUnlock = [];
    public bool repeatable;
    public int cooldownHours;
    public int reward;
}

[Serializable]
internal sealed class AchievementConfig : ProgressItemConfig
{
    public List<StepConfig> steps = [new()];
    public bool allowOvershoot;

    [Serializable]
    internal sealed class StepConfig
    {
        public int reward;
        public int startAmount;
        public int targetAmount;
    }
}

[Serializable]
internal sealed class ProgressTrackerConfig
{
    public bool enableDebugLog;
    public List<AchievementConfig> achievements = [];
    public List<QuestConfig> quests = [];
    public string questNotificationMessageKey = "daily_quest_notification_msg";
    public string questNotificationDescKey = "daily_quest_notification_desc";
    public int minDelayToShowQuestNotification = 300;
    public int configSyncFrequencySeconds = 300;
    public bool checkLiveVersion = true;
}
