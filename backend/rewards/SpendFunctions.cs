using System.Text.Json.Nodes;
using Backend.Local;
using Wire;

namespace Backend.Rewards;

internal static class SpendFunctions
{
    /// {amount, requestId} as an object or as JSON text; the amount must be positive and covered.
    /// A request id already spent is answered again with the wallet as it is now, spending nothing;
    /// a spend without one (an older client) is judged on its own.
    public static JsonNode SpendDravels(string playerId, JsonNode? argument, CloudFunctionContext context)
    {
        var request = FunctionArgument.Read<SpendDravelsRequest>(argument);
        if (request is not { amount: > 0 } || !RequestId.Fits(request.requestId)) return Answer(RewardsCode.InvalidRequest);
        var (amount, requestId) = (request.amount, request.requestId);
        // The answer is written outside the transaction, which every balance change waits for.
        var (code, balance, replay) = context.Transaction(tx =>
        {
            var paid = requestId == null ? null : PlayerRecords.Load<PaidRequestsRecord>(tx, playerId, PlayerRecords.PaidSpendsKey);
            if (paid?.Find(requestId!) is { } spent)
                return spent.stake == amount
                    ? (RewardsCode.Ok, tx.GetStoredBalance(playerId, ServiceFunctions.CreditsCurrency), true)
                    : (RewardsCode.InvalidRequest, default, false);
            if (!tx.TryChangeStoredBalance(playerId, ServiceFunctions.CreditsCurrency, -amount, out var state))
                return (RewardsCode.NotEnoughDravels, default, false);
            if (paid != null)
            {
                paid.Remember(new PaidRequest { requestId = requestId!, stake = amount });
                PlayerRecords.Save(tx, playerId, PlayerRecords.PaidSpendsKey, paid);
            }
            return (RewardsCode.Ok, state, false);
        });
        return code == RewardsCode.Ok
            ? BackendJson.ToNode(new SpendDravelsResponse { code = code, wallet = Wallet.Of(balance, context), replay = replay }, ServerJson.Options)!
            : Answer(code);
    }

    private static JsonNode Answer(int code) => BackendJson.ToNode(new SpendDravelsResponse { code = code }, ServerJson.Options)!;
}
