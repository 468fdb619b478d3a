/*
 * Lists a player's instant lotteries and enrols the player in one. Both calls run in a storage
 * transaction, take the rules from the title data and the current time, and load the player's
 * counters through Load. An enrolment first settles repeated request ids through RequestAnswers,
 * then checks lock, cooldown and attempts, draws, pays, counts the enrolment and moves the
 * conditions of other lotteries. The counters are changed in memory, so a paid enrolment has to
 * save them at its end.
 */
using System.Text.Json.Nodes;
using Backend.Local;
using Wire;

namespace Backend.Rewards;

/// An enrolment is {id, requestId}: the client makes the request id once per enrolment and sends
/// it again only with that enrolment's retries. A request id answered already is answered the same
/// again without a draw or a payment: a paid one with that enrolment's reward and the current
/// states and wallet (marked as a replay), a refused one with its refusal. Every other enrolment,
/// also one sent as the bare lottery id by older clients, is judged on its own.
internal static class InstantLotteryFunctions
{
    public static JsonNode GetInstantLotteries(string playerId, JsonNode? argument, CloudFunctionContext context) =>
        context.Transaction(tx =>
        {
            var rules = Rules(tx, context);
            var records = Load(tx, playerId, rules, context);
            // Get adds a zeroed record for a lottery the player has not entered, and Current may
            // reset attempts. This call does not save either change; the next one works them out
            // again.
            var states = rules.Lotteries.Select(l => rules.Current(records.Get(l.id), l).State()).ToList();
            return Node(new InstantLotteryData { instantLotteries = states });
        });

    public static JsonNode EnrollInstantLottery(string playerId, JsonNode? argument, CloudFunctionContext context)
    {
        var request = Read(argument);
        var id = request?.id;
        if (string.IsNullOrEmpty(id)) return Error(RewardsCode.InvalidRequest, "An enrolment needs a lottery id");
        var requestId = request!.requestId;
        if (!RequestId.Fits(requestId)) return Error(RewardsCode.InvalidRequest, RequestId.Problem);
        return context.Transaction(tx =>
        {
            var rules = Rules(tx, context);
            var records = Load(tx, playerId, rules, context);
            // Has to run before the Find below, so that a retry of an enrolment listed here is
            // recognised. The emptied list is saved at once because several returns below save
            // nothing.
            if (records.paid is { Count: > 0 } listed)
            {
                RequestAnswers.TakeOver(tx, playerId, nameof(EnrollInstantLottery), listed);
                records.paid = null;
                PlayerRecords.Save(tx, playerId, PlayerRecords.InstantLotteriesKey, records);
            }
            if (requestId != null && RequestAnswers.Find(tx, playerId, nameof(EnrollInstantLottery), requestId) is { } answered)
            {
                // An id reused for another lottery is refused without Refuse, so the answer kept
                // under that id stays as it is.
                if (answered.lottery != id) return Error(RewardsCode.InvalidRequest, "The request id belongs to another enrolment");
                // A kept refusal is repeated even if its cause is gone: a retry still gets Locked
                // after the lottery has opened, and only a new request id is judged afresh.
                if (answered.code != RewardsCode.Ok) return Error(answered.code, answered.error ?? "");
                // The lottery may have left the configuration since it was paid; its counters are
                // then shown as stored.
                var current = rules.Find(id) is { } entered ? rules.Current(records.Get(id), entered) : records.Get(id);
                return Answer(answered.reward, current, (answered.affected ?? []).Select(records.Get), Wallet.Of(tx, context), replay: true);
            }
            // Unlike Error, keeps the refusal under the request id, so that retries get the same
            // answer.
            JsonNode Refuse(int code, string error)
            {
                if (requestId != null)
                    RequestAnswers.Keep(tx, playerId, nameof(EnrollInstantLottery), requestId, new AnsweredRequest { code = code, error = error, lottery = id });
                return Error(code, error);
            }

            if (rules.Find(id) is not { } lottery) return Refuse(RewardsCode.NotFound, $"There is no lottery '{id}'");
            // Comes before the attempts check, which would otherwise refuse a finished cooldown: 3
            // of 3 attempts with an unlock at 1000 become 0 attempts once now is 1000.
            var record = rules.Current(records.Get(id), lottery);
            if (rules.IsLocked(lottery, record)) return Refuse(RewardsCode.Locked, $"The lottery '{id}' is locked");
            if (rules.IsOnCooldown(record)) return Refuse(RewardsCode.Conflict, $"The lottery '{id}' is on cooldown");
            // Reached with the attempts used up when no cooldown is running, as in a lottery
            // configured without one.
            if (record.attemptsMade >= lottery.maximumAttempts) return Refuse(RewardsCode.Conflict, $"No attempts left in the lottery '{id}'");

            var reward = rules.Draw(lottery, context.Random);
            // A reward of 0 goes through here too, which supplies the balance for the wallet. On
            // failure no attempt has been counted yet.
            if (!tx.TryChangeStoredBalance(playerId, ServiceFunctions.CreditsCurrency, reward, out var balance))
                return Refuse(RewardsCode.Failed, "The balance cannot take the reward");
            // Changes the record held in records, so the Save below stores it. With 3 attempts and
            // a cooldown of 10 minutes, the third enrolment at 1000 sets the unlock to 1600.
            rules.CountEnrolment(record, lottery);
            // Only the ids whose counter moved; they are kept with the answer so a replay can show
            // the current states of the same lotteries.
            var affected = rules.AdvanceConditions(records, id);
            if (requestId != null)
                RequestAnswers.Keep(tx, playerId, nameof(EnrollInstantLottery), requestId,
                    new AnsweredRequest { lottery = id, reward = reward, affected = affected });
            PlayerRecords.Save(tx, playerId, PlayerRecords.InstantLotteriesKey, records);
            return Answer(reward, record, affected.Select(records.Get), Wallet.Of(balance, context), replay: false);
        });
    }

    /// <summary>
    /// Text that does not start with a brace is taken whole as the lottery id, without a request
    /// id; anything else is read as the request object.
    /// </summary>
    private static EnrollInstantLotteryRequest? Read(JsonNode? argument) =>
        FunctionArgument.Text(argument) is { } text && !text.TrimStart().StartsWith('{')
            ? new EnrollInstantLotteryRequest { id = text }
            : FunctionArgument.Read<EnrollInstantLotteryRequest>(argument);

    private static JsonNode Answer(int reward, InstantLotteryRecord record, IEnumerable<InstantLotteryRecord> affected, Wallet wallet,
        bool replay) =>
        Node(new EnrollInstantLotteryResponse
        {
            code = RewardsCode.Ok,
            reward = reward,
            replay = replay,
            state = record.State(),
            affectedLotteries = affected.Select(a => a.State()).ToList(),
            wallet = wallet,
        });

    private static InstantLotteryRules Rules(StorageTransaction tx, CloudFunctionContext context) =>
        new(TitleConfig.Read<LotteryConfig>(tx, TitleConfig.LotteryKey), context.Now.ToUnixTimeSeconds());

    /// The player's counters, with unlocks kept while the clock stood ahead brought back and stored so.
    private static InstantLotteriesRecord Load(StorageTransaction tx, string playerId, InstantLotteryRules rules, CloudFunctionContext context)
    {
        var records = PlayerRecords.Load<InstantLotteriesRecord>(tx, playerId, PlayerRecords.InstantLotteriesKey);
        var brought = rules.BringBackUnlocks(records);
        if (brought.Count == 0) return records;
        // All the unlocks brought back are saved below, but only the first is reported.
        var (record, kept) = brought[0];
        // Without a cooldown the unlock becomes 0, so the current time is reported in its place:
        // at 1000, a kept 5000 is told as brought back to 1000.
        context.TellTimeBroughtBack("instant lottery unlocks", $"The unlock of instant lottery '{record.id}' of player {playerId}", kept,
            Math.Max(record.unlockTimestamp, context.Now.ToUnixTimeSeconds()));
        PlayerRecords.Save(tx, playerId, PlayerRecords.InstantLotteriesKey, records);
        return records;
    }

    private static JsonNode Error(int code, string message) => Node(new ErrorResponse { code = code, error = message });

    private static JsonNode Node(object record) => BackendJson.ToNode(record, ServerJson.Options)!;
}
