using System.Text.Json.Nodes;
using Platform.Backend.Local;

namespace Platform.Backend.Rewards;

/// The client sends an enrolment as the bare lottery id, with no request id, and retries it at once
/// on a failed answer. So an enrolment of the same lottery within the retry window of the last
/// paid one is taken as that retry: answered again with its reward and the current states and
/// wallet, without a draw or a payment.
internal sealed class InstantLotteryFunctions(RewardsOptions options)
{
    public JsonNode GetInstantLotteries(string playerId, JsonNode? argument, CloudFunctionContext context) =>
        context.Transaction(tx =>
        {
            var rules = Rules(tx, context);
            var records = Load(tx, playerId);
            var states = rules.Lotteries.Select(l => rules.Current(records.Get(l.id), l).State()).ToList();
            return Node(new InstantLotteryData { instantLotteries = states });
        });

    public JsonNode EnrollInstantLottery(string playerId, JsonNode? argument, CloudFunctionContext context)
    {
        var id = FunctionArgument.Text(argument);
        if (string.IsNullOrEmpty(id)) return Error(RewardsCode.InvalidRequest, "An enrolment needs a lottery id");
        return context.Transaction(tx =>
        {
            var rules = Rules(tx, context);
            if (rules.Find(id) is not { } lottery) return Error(RewardsCode.NotFound, $"There is no lottery '{id}'");
            var records = Load(tx, playerId);
            var record = rules.Current(records.Get(id), lottery);
            var nowMs = context.Now.ToUnixTimeMilliseconds();
            if (record.lastEnrolledAtMs > 0 && nowMs >= record.lastEnrolledAtMs
                && nowMs - record.lastEnrolledAtMs < (long)options.EnrolmentRetryWindow.TotalMilliseconds)
                return Answer(record, record.lastAffected.Select(records.Get), Wallet.Of(tx, context));
            if (rules.IsLocked(lottery, record)) return Error(RewardsCode.Locked, $"The lottery '{id}' is locked");
            if (rules.IsOnCooldown(record)) return Error(RewardsCode.Conflict, $"The lottery '{id}' is on cooldown");
            if (record.attemptsMade >= lottery.maximumAttempts) return Error(RewardsCode.Conflict, $"No attempts left in the lottery '{id}'");

            var reward = rules.Draw(lottery, context.Random);
            if (!tx.TryChangeBalance(playerId, ServiceFunctions.CreditsCurrency, reward, out var balance))
                return Error(RewardsCode.Failed, "The balance cannot take the reward");
            rules.CountEnrolment(record, lottery, nowMs, reward);
            record.lastAffected = rules.AdvanceConditions(records, id);
            PlayerRecords.Save(tx, playerId, PlayerRecords.InstantLotteriesKey, records);
            return Answer(record, record.lastAffected.Select(records.Get), Wallet.Of(balance, context));
        });
    }

    private static JsonNode Answer(InstantLotteryRecord record, IEnumerable<InstantLotteryRecord> affected, Wallet wallet) =>
        Node(new EnrollInstantLotteryResponse
        {
            code = RewardsCode.Ok,
            reward = record.lastReward,
            state = record.State(),
            affectedLotteries = affected.Select(a => a.State()).ToList(),
            wallet = wallet,
        });

    private static InstantLotteryRules Rules(StorageTransaction tx, CloudFunctionContext context) =>
        new(TitleConfig.Read<LotteryConfig>(tx, TitleConfig.LotteryKey), context.Now.ToUnixTimeSeconds());

    private static InstantLotteriesRecord Load(StorageTransaction tx, string playerId) =>
        PlayerRecords.Load<InstantLotteriesRecord>(tx, playerId, PlayerRecords.InstantLotteriesKey);

    private static JsonNode Error(int code, string message) => Node(new ErrorResponse { code = code, error = message });

    private static JsonNode Node(object record) => BackendJson.ToNode(record)!;
}
