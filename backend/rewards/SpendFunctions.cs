using System.Text.Json.Nodes;
using Backend.Local;

namespace Backend.Rewards;

internal static class SpendFunctions
{
    /// {amount} as an object or as JSON text; the amount must be positive and covered.
    public static JsonNode SpendDravels(string playerId, JsonNode? argument, CloudFunctionContext context)
    {
        var request = FunctionArgument.Read<SpendDravelsRequest>(argument);
        if (request is not { amount: > 0 }) return Answer(RewardsCode.InvalidRequest);
        // The answer is written outside the transaction, which every balance change waits for.
        var (spent, balance) = context.Transaction(tx =>
            (tx.TryChangeStoredBalance(playerId, ServiceFunctions.CreditsCurrency, -request.amount, out var state), state));
        return spent
            ? ServerJson.ToNode(new SpendDravelsResponse { code = RewardsCode.Ok, wallet = Wallet.Of(balance, context) })!
            : Answer(RewardsCode.NotEnoughDravels);
    }

    private static JsonNode Answer(int code) => ServerJson.ToNode(new SpendDravelsResponse { code = code })!;
}
