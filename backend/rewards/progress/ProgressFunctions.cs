/*
 * Answers the client's progress calls, each inside one transaction that builds ProgressRules from
 * the configuration and loads the player's StoredProgress. Uploads merge the client's records into
 * that copy and save it. Claims merge one record, turn its status into a refusal code or 0, pay
 * the reward, mark it rewarded and save, in that order. The merged copy lives in memory until
 * PlayerRecords.Save, so an early return drops it.
 */
using System.Text.Json.Nodes;
using Backend.Local;
using Wire;

namespace Backend.Rewards;

/// The server's copy of quest and achievement progress: summary, download, upload and claims.
/// A claim first takes the claimed record as a one-record upload (the client's sync leaves a
/// difference of one unsent), then judges the claim on the server's copy; a refused claim stores
/// nothing. A quest that is not started cannot be claimed.
internal static class ProgressFunctions
{
    // A package identifier; anything longer is no bundle of this title.
    private const int MaxBundleLength = 255;

    public static JsonNode GetProgressSummary(string playerId, JsonNode? argument, CloudFunctionContext context) =>
        context.Transaction(tx =>
        {
            var rules = Rules(tx, context);
            var copy = Load(tx, playerId, rules, context);
            // An empty copy answers with total 0 and no checksum, as GetProgress does too, rather
            // than with the hash of empty lists.
            if (copy.IsEmpty) return Node(new GetSummaryResponse());
            var data = copy.AsData();
            // A quest with progress 2, target 5 and one completion adds 2 + 5 + 10 = 17 to the
            // total.
            return Node(new GetSummaryResponse { totalProgress = rules.Total(data), md5 = ProgressChecksum.Of(data) });
        });

    public static JsonNode GetProgress(string playerId, JsonNode? argument, CloudFunctionContext context) =>
        context.Transaction(tx =>
        {
            var rules = Rules(tx, context);
            var copy = Load(tx, playerId, rules, context);
            var data = copy.AsData();
            return Node(new GetProgressDataResponse
            {
                achievements = copy.achievements,
                quests = copy.quests,
                totalProgress = copy.IsEmpty ? 0 : rules.Total(data),
                md5 = copy.IsEmpty ? "" : ProgressChecksum.Of(data),
                bundle = copy.bundle,
                version = copy.version,
            });
        });

    public static JsonNode UploadProgress(string playerId, JsonNode? argument, CloudFunctionContext context)
    {
        var upload = FunctionArgument.Read<GetProgressDataResponse>(argument);
        // A null bundle passes, since a comparison with a null length is false; it is stored below
        // as an empty string.
        if (upload == null || upload.bundle?.Length > MaxBundleLength) return Node(new UploadProgressResponse { code = RewardsCode.InvalidRequest });
        return context.Transaction(tx =>
        {
            var rules = Rules(tx, context);
            var copy = Load(tx, playerId, rules, context);
            // Whether a quest is started is judged on the stored quests passed first, so
            // completions claimed in the upload unlock nothing.
            copy.quests = rules.MergeQuests(copy.quests, upload.quests ?? []);
            copy.achievements = rules.MergeAchievements(copy.achievements, upload.achievements ?? []);
            copy.bundle = upload.bundle ?? "";
            copy.version = upload.version;
            PlayerRecords.Save(tx, playerId, PlayerRecords.ProgressKey, copy);
            return Node(new UploadProgressResponse { code = RewardsCode.Ok });
        });
    }

    public static JsonNode ClaimQuestReward(string playerId, JsonNode? argument, CloudFunctionContext context)
    {
        if (FunctionArgument.Read<ClaimQuestRequest>(argument)?.data is not { } sent)
            return Node(new ClaimQuestRewardResponse { code = RewardsCode.InvalidRequest });
        return context.Transaction(tx =>
        {
            var rules = Rules(tx, context);
            var copy = Load(tx, playerId, rules, context);
            if (rules.Quest(sent.id) == null) return Node(new ClaimQuestRewardResponse { code = RewardsCode.NotFound });
            // Checked before the merge because a quest that is not started would merge without
            // progress and be refused as merely unfinished, hiding that it is locked.
            if (!rules.IsStarted(sent.id, copy.quests)) return Node(new ClaimQuestRewardResponse { code = RewardsCode.Locked });
            // MergeOne puts the merged record into copy.quests and returns that same object, so
            // the later MarkRewarded changes what Save writes.
            if (rules.MergeOne(copy.quests, sent) is not { } quest)
                return Node(new ClaimQuestRewardResponse { code = RewardsCode.NotFound });
            var refusal = Refusal(rules.Status(quest));
            if (refusal != 0) return Node(new ClaimQuestRewardResponse { code = refusal });
            // Paid before the record is marked, so a balance that cannot take the reward leaves
            // the quest claimable.
            if (!tx.TryChangeStoredBalance(playerId, ServiceFunctions.CreditsCurrency, rules.Reward(quest), out var balance))
                return Node(new ClaimQuestRewardResponse { code = RewardsCode.Failed });
            // This resets a repeatable quest's progress, so the response carries the new round,
            // not the finished one; newly unlocked quests are added to copy.quests.
            rules.MarkRewarded(copy.quests, quest);
            PlayerRecords.Save(tx, playerId, PlayerRecords.ProgressKey, copy);
            return Node(new ClaimQuestRewardResponse { code = RewardsCode.Ok, quest = quest, wallet = Wallet.Of(balance, context) });
        });
    }

    public static JsonNode ClaimAchievementReward(string playerId, JsonNode? argument, CloudFunctionContext context)
    {
        if (FunctionArgument.Read<ClaimAchievementRequest>(argument)?.data is not { } sent)
            return Node(new ClaimAchievementRewardResponse { code = RewardsCode.InvalidRequest });
        return context.Transaction(tx =>
        {
            var rules = Rules(tx, context);
            var copy = Load(tx, playerId, rules, context);
            if (rules.MergeOne(copy.achievements, sent) is not { } achievement)
                return Node(new ClaimAchievementRewardResponse { code = RewardsCode.NotFound });
            // Completed also means currentStep lies within both the configured and the stored
            // steps, which Reward and MarkRewarded index without checking.
            var refusal = Refusal(rules.Status(achievement));
            if (refusal != 0) return Node(new ClaimAchievementRewardResponse { code = refusal });
            // Reward reads the step at currentStep, and MarkRewarded moves currentStep on, so
            // marking first would pay the next step's amount.
            if (!tx.TryChangeStoredBalance(playerId, ServiceFunctions.CreditsCurrency, rules.Reward(achievement), out var balance))
                return Node(new ClaimAchievementRewardResponse { code = RewardsCode.Failed });
            rules.MarkRewarded(achievement);
            PlayerRecords.Save(tx, playerId, PlayerRecords.ProgressKey, copy);
            return Node(new ClaimAchievementRewardResponse
            {
                code = RewardsCode.Ok, achievement = achievement, wallet = Wallet.Of(balance, context),
            });
        });
    }

    /// <summary>
    /// Only Completed gives 0, which lets the claim go on; Rewarded and OnCooldown fall to
    /// Conflict, so claiming a one-off quest twice is a conflict, while an unfinished one is an
    /// invalid request.
    /// </summary>
    private static int Refusal(ProgressItemStatus status) => status switch
    {
        ProgressItemStatus.Completed => 0,
        ProgressItemStatus.Active => RewardsCode.InvalidRequest,
        ProgressItemStatus.Obsolete => RewardsCode.NotFound,
        _ => RewardsCode.Conflict,
    };

    /// <summary>
    /// Time is read once, in Unix seconds, so every status and cooldown judged by one rules object
    /// uses the same moment.
    /// </summary>
    private static ProgressRules Rules(StorageTransaction tx, CloudFunctionContext context) =>
        new(TitleConfig.Read<ProgressTrackerConfig>(tx, TitleConfig.ProgressTrackerKey), context.Now.ToUnixTimeSeconds());

    /// The server's copy, with unlocks kept while the clock stood ahead brought back and stored so.
    private static StoredProgress Load(StorageTransaction tx, string playerId, ProgressRules rules, CloudFunctionContext context)
    {
        var copy = PlayerRecords.Load<StoredProgress>(tx, playerId, PlayerRecords.ProgressKey);
        // Changes the quests inside copy directly; the returned list pairs each changed quest with
        // the unlock it had before.
        var brought = rules.BringBackUnlocks(copy.quests);
        if (brought.Count == 0) return copy;
        // One report covers the whole batch and names its first quest, while the save below keeps
        // every changed unlock.
        var (quest, kept) = brought[0];
        context.TellTimeBroughtBack("quest unlocks", $"The unlock of quest '{quest.id}' of player {playerId}", kept,
            Math.Max(quest.unlockTimestamp, context.Now.ToUnixTimeSeconds()));
        // Saved here because the summary and download never save, and a refused claim returns
        // before its own save.
        PlayerRecords.Save(tx, playerId, PlayerRecords.ProgressKey, copy);
        return copy;
    }

    private static JsonNode Node(object record) => BackendJson.ToNode(record, ServerJson.Options)!;
}
