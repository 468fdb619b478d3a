using System.Security.Cryptography;
using System.Text;
using Engine;
using Ulvenca.SharedData;

namespace Ulvenca.ProgressTracker;

public sealed partial class ProgressTracker
{
    /// The device's quest and achievement records, kept in the record store as "ProgressData".
    [Serializable]
    public sealed class ProgressData
    {
        public List<AchievementData> achievements;
        public List<QuestData> quests;

        public ProgressData()
        {
            achievements = new List<AchievementData>();
            quests = new List<QuestData>();
        }

        public ProgressData(IEnumerable<AchievementData>? achievements, IEnumerable<QuestData>? quests)
        {
            this.achievements = achievements == null ? new List<AchievementData>() : new List<AchievementData>(achievements);
            this.quests = quests == null ? new List<QuestData>() : new List<QuestData>(quests);
        }

        /// The backend takes the same digest over its copy, so one state must always give one text.
        public string CalculateChecksum() =>
            Convert.ToBase64String(MD5.HashData(Encoding.UTF8.GetBytes(JsonRecords.ToJson(this))));
    }

    /// The checksum of the records written beside it, kept as "ProgressChecksum".
    [Serializable]
    public sealed class ProgressChecksum
    {
        public string md5 = "";
    }
}
