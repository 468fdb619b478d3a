namespace Backend.Rewards;

/// The server's copy of a player's progress, in the order the client last uploaded it, with the
/// build that uploaded it.
internal sealed class StoredProgress
{
    public List<AchievementData> achievements = [];
    public List<QuestData> quests = [];
    public string bundle = "";
    public int version;

    public bool IsEmpty => achievements.Count == 0 && quests.Count == 0;

    public ProgressData AsData() => new() { achievements = achievements, quests = quests };
}
