using System.Text.Json.Nodes;
using Backend.Local;
using Wire;

namespace Backend.Rewards;

/// {bet}: the bet must be positive and covered; a slot is drawn by its chance (a weight), the
/// payout is the bet times its multiplier rounded down, and the balance moves by payout - bet.
/// Every roll is kept as a player event. A request id answered already is answered the same again
/// without a draw: a roll with that roll's outcome and the wallet as it is now (marked as a replay),
/// a refusal with its refusal. A roll without an id (an older client) is judged on its own.
internal static class SlotMachineFunctions
{
    public const string RollEvent = "slot_machine_roll";

    public static JsonNode RollSlotMachine(string playerId, JsonNode? argument, CloudFunctionContext context)
    {
        if (FunctionArgument.Read<SlotMachineRequest>(argument) is not { bet: > 0 } request)
            return Error(RewardsCode.InvalidRequest, "A bet must be a positive number of Dravels");
        if (!RequestId.Fits(request.requestId)) return Error(RewardsCode.InvalidRequest, RequestId.Problem);
        var (bet, requestId) = (request.bet, request.requestId);
        return context.Transaction(tx =>
        {
            if (requestId != null)
            {
                RequestAnswers.TakeOver(tx, playerId, nameof(RollSlotMachine), PlayerRecords.PaidRollsKey);
                if (RequestAnswers.Find(tx, playerId, nameof(RollSlotMachine), requestId) is { } answered)
                {
                    if (answered.stake != bet) return Error(RewardsCode.InvalidRequest, "The request id belongs to another roll");
                    if (answered.code != RewardsCode.Ok) return Error(answered.code, answered.error ?? "");
                    return Node(new SlotMachineResponse
                    {
                        code = RewardsCode.Ok, reward = answered.reward, multiplier = answered.multiplier, wallet = Wallet.Of(tx, context), replay = true,
                    });
                }
            }
            JsonNode Refuse(int code, string error)
            {
                if (requestId != null)
                    RequestAnswers.Keep(tx, playerId, nameof(RollSlotMachine), requestId, new AnsweredRequest { code = code, error = error, stake = bet });
                return Error(code, error);
            }

            var slots = (TitleConfig.Read<LotteryConfig>(tx, TitleConfig.LotteryKey).slotMachine?.slots ?? [])
                .Where(s => s is { chance: > 0 }).ToList();
            if (slots.Count == 0) return Refuse(RewardsCode.NotFound, "The slot machine is not configured");
            if (tx.GetBalance(playerId, ServiceFunctions.CreditsCurrency) < bet) return Refuse(RewardsCode.NotEnoughDravels, "The bet is above the balance");

            var slot = Pick(slots, context.Random);
            var multiplier = float.IsFinite(slot.multiplier) ? Math.Max(slot.multiplier, 0f) : 0f;
            var reward = (int)Math.Min(int.MaxValue, Math.Floor(bet * (double)multiplier));
            if (!tx.TryChangeStoredBalance(playerId, ServiceFunctions.CreditsCurrency, (int)Math.Clamp((long)reward - bet, int.MinValue, int.MaxValue),
                    out var balance))
                return Refuse(RewardsCode.Failed, "The balance cannot take the reward");
            tx.AppendEvent(playerId, RollEvent, BackendJson.ToJson(new { bet, multiplier, reward }, ServerJson.Options));
            if (requestId != null)
                RequestAnswers.Keep(tx, playerId, nameof(RollSlotMachine), requestId,
                    new AnsweredRequest { stake = bet, reward = reward, multiplier = multiplier });
            return Node(new SlotMachineResponse { code = RewardsCode.Ok, reward = reward, multiplier = multiplier, wallet = Wallet.Of(balance, context) });
        });
    }

    private static SlotMachineReward Pick(List<SlotMachineReward> slots, BackendRandom random)
    {
        var roll = random.Next(0, slots.Sum(s => s.chance));
        foreach (var slot in slots)
        {
            if (roll < slot.chance) return slot;
            roll -= slot.chance;
        }
        return slots[^1];
    }

    private static JsonNode Error(int code, string message) => Node(new ErrorResponse { code = code, error = message });

    private static JsonNode Node(object record) => BackendJson.ToNode(record, ServerJson.Options)!;
}
