using System.Text.Json.Nodes;
using Backend.Local;
using Wire;

namespace Backend.Rewards;

internal static class SpendFunctions
{
    /// {amount, requestId} as an object or as JSON text; the amount must be positive and covered.
    /// A request id answered already is answered the same again (marked as a replay), spending
    /// nothing: a paid one with the wallet as it is now, a refused one with its refusal. A spend
    /// without an id (an older client) is judged on its own.
    public static JsonNode SpendDravels(string playerId, JsonNode? argument, CloudFunctionContext context)
    {
        var request = FunctionArgument.Read<SpendDravelsRequest>(argument);
        if (request is not { amount: > 0 } || !RequestId.Fits(request.requestId)) return Answer(RewardsCode.InvalidRequest);
        var (amount, requestId) = (request.amount, request.requestId);
        // The answer is written outside the transaction, which every balance change waits for.
        var (code, balance, replay) = context.Transaction(tx => Pay(tx, playerId, amount, requestId));
        return code == RewardsCode.Ok
            ? BackendJson.ToNode(new SpendDravelsResponse { code = code, wallet = Wallet.Of(balance, context), replay = replay }, ServerJson.Options)!
            : Answer(code, replay);
    }

    /// The spend's transaction: the code, the balance paid from (default when refused), and whether
    /// it repeats an answer given already under the request id.
    internal static (int Code, StoredBalance Balance, bool Replay) Pay(StorageTransaction tx, string playerId, int amount, string? requestId)
    {
        if (requestId != null)
        {
            RequestAnswers.TakeOver(tx, playerId, nameof(SpendDravels), PlayerRecords.PaidSpendsKey);
            if (RequestAnswers.Find(tx, playerId, nameof(SpendDravels), requestId) is { } answered)
            {
                if (answered.stake != amount) return (RewardsCode.InvalidRequest, default, false);
                return (answered.code, answered.code == RewardsCode.Ok ? tx.GetStoredBalance(playerId, ServiceFunctions.CreditsCurrency) : default, true);
            }
        }
        var paid = tx.TryChangeStoredBalance(playerId, ServiceFunctions.CreditsCurrency, -amount, out var state);
        var code = paid ? RewardsCode.Ok : RewardsCode.NotEnoughDravels;
        if (requestId != null) RequestAnswers.Keep(tx, playerId, nameof(SpendDravels), requestId, new AnsweredRequest { code = code, stake = amount });
        return (code, paid ? state : default, false);
    }

    private static JsonNode Answer(int code, bool replay = false) =>
        BackendJson.ToNode(new SpendDravelsResponse { code = code, replay = replay }, ServerJson.Options)!;
}
