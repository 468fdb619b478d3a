namespace Backend.Rewards;

internal sealed class GetSummaryResponse
{
    public int totalProgress;
    public string md5 = "";
}

/// The download's answer and the upload's argument.
internal sealed class GetProgressDataResponse
{
    public List<AchievementData>? achievements = [];
    public List<QuestData>? quests = [];
    public int totalProgress;
    public string? md5 = "";
    public string? bundle = "";
    public int version;
}

internal sealed class UploadProgressResponse
{
    public int code;
}

internal sealed class ClaimQuestRequest
{
    public QuestData? data;
    public int version;
    public string? bundle;
}

internal sealed class ClaimAchievementRequest
{
    public AchievementData? data;
    public int version;
    public string? bundle;
}

internal sealed class ClaimQuestRewardResponse
{
    public int code;
    public QuestData? quest;
    public Wallet? wallet;
}

internal sealed class ClaimAchievementRewardResponse
{
    public int code;
    public AchievementData? achievement;
    public Wallet? wallet;
}

internal sealed class GetVersionRequest
{
    public string? bundleId;
}

internal sealed class GetVersionResponse
{
    public int code;
    public string version = "";
}

/// "game_meta": the client reads bundleId and minVersion; liveVersion is the server's own member,
/// the application version that is live in the store.
[Serializable]
internal sealed class GameMeta
{
    public string bundleId = "";
    public int minVersion;
    public string liveVersion = "";
}
