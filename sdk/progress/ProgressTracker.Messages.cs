using Ulvenca.SharedData;
using VelmoranthSDK;

namespace Ulvenca.ProgressTracker;

// The records of the progress cloud functions; the JSON member names are the field names.
public sealed partial class ProgressTracker
{
    [Serializable]
    public sealed class GetSummaryResponse
    {
        public int totalProgress;
        public string md5 = "";
    }

    /// The download's answer and the upload's argument.
    [Serializable]
    public sealed class GetProgressDataResponse
    {
        public AchievementData[] achievements = [];
        public QuestData[] quests = [];
        public int totalProgress;
        public string md5 = "";
        public string bundle = "";
        public int version;
    }

    [Serializable]
    public sealed class UploadProgressResponse
    {
        public int code = 500;
    }

    [Serializable]
    public sealed class ClaimQuestRequest
    {
        public QuestData? data;
        public int version;
        public string bundle = "";
    }

    [Serializable]
    public sealed class ClaimAchievementRequest
    {
        public AchievementData? data;
        public int version;
        public string bundle = "";
    }

    [Serializable]
    public sealed class ClaimQuestRewardResponse
    {
        public int code = 500;
        public QuestData? quest;
        public Wallet wallet = Balance.Absent;
    }

    [Serializable]
    public sealed class ClaimAchievementRewardResponse
    {
        public int code = 500;
        public AchievementData? achievement;
        public Wallet wallet = Balance.Absent;
    }

    [Serializable]
    public sealed class GetVersionRequest
    {
        public string bundleId = "";
    }

    [Serializable]
    public sealed class GetVersionResponse
    {
        public int code;
        public string version = "";
    }
}
