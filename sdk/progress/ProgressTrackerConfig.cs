using Ulvenca.Core;
using Ulvenca.SharedData;

namespace Ulvenca.ProgressTracker;

/// The quests and achievements and how the tracker keeps them in step; the title data
/// "ProgressTrackerConfig" overwrites the tracker's own copy at run time.
public sealed class ProgressTrackerConfig : ModuleConfig
{
    public List<AchievementConfig> achievements = new();
    public List<QuestConfig> quests = new();
    public string questNotificationMessageKey = "daily_quest_notification_msg";
    public string questNotificationDescKey = "daily_quest_notification_desc";

    /// Reminders only for cooldowns longer than this many seconds.
    public int minDelayToShowQuestNotification = 300;

    /// Seconds between automatic refreshes; 0 switches them off.
    public int configSyncFrequencySeconds = 300;

    public bool checkLiveVersion = true;
}
