/*
 * Holds the progress records that ProgressRules merges and ProgressChecksum hashes; a merge edits
 * a Copy, so the record it started from stays as it was.
 */
namespace Backend.Rewards;

// The progress records as the client keeps them; member order matters: the checksum is taken
// over their JSON text.

[Serializable]
internal sealed class QuestData
{
    public long unlockTimestamp;
    public string id = "";
    public bool rewardClaimed;
    public int progress;
    public int completedTimesAmount;

    /// <summary>
    /// A shallow clone is enough while the members are plain values and an immutable string; a list
    /// member would be shared.
    /// </summary>
    public QuestData Copy() => (QuestData)MemberwiseClone();
}

[Serializable]
internal sealed class AchievementData
{
    public List<Step> steps = [];
    public int currentStep;
    public string id = "";

    /// <summary>
    /// Steps are rebuilt one by one because a merge writes their progress in place.
    /// </summary>
    public AchievementData Copy() => new()
    {
        steps = steps.Select(s => new Step { rewardClaimed = s.rewardClaimed, progress = s.progress }).ToList(),
        currentStep = currentStep,
        id = id,
    };

    [Serializable]
    internal sealed class Step
    {
        public bool rewardClaimed;
        public int progress;
    }
}

[Serializable]
internal sealed class ProgressData
{
    public List<AchievementData> achievements = [];
    public List<QuestData> quests = [];
}
