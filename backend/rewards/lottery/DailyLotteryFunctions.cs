/*
 * Answers the three daily raffle calls: reading the player's raffle, adding a ticket and claiming
 * a drawn raffle. Each call runs in one storage transaction that builds DailyRaffleRules from the
 * title data and the current time, loads the player's record through Load and lets the rules
 * decide. Time alone turns held tickets into a claimable raffle, and only a claim empties them, so
 * a player enters the next raffle after claiming the last one.
 */
using System.Text.Json.Nodes;
using Backend.Local;
using Wire;

namespace Backend.Rewards;

internal static class DailyLotteryFunctions
{
    public static JsonNode GetDailyLotteryData(string playerId, JsonNode? argument, CloudFunctionContext context) =>
        context.Transaction(tx =>
        {
            var rules = Rules(tx, context);
            return Node(rules.Data(Load(tx, playerId, rules, context)));
        });

    public static JsonNode RegisterDailyLottery(string playerId, JsonNode? argument, CloudFunctionContext context)
    {
        var numbers = FunctionArgument.Read<Ticket>(argument)?.numbers;
        return context.Transaction(tx =>
        {
            var rules = Rules(tx, context);
            // Null numbers, from a missing argument or member, are refused here too, which is what
            // makes the numbers! further down hold.
            if (rules.Problem(numbers) is { } problem) return Error(RewardsCode.InvalidRequest, problem);
            var record = Load(tx, playerId, rules, context);
            // AcceptingTickets has no case and goes on to the ticket. With maximumTicketsPerRaffle
            // 3, three tickets for a raffle still ahead give WaitingForRaffleResults.
            switch (rules.State(record))
            {
                case DailyLotteryState.ReadyToClaimReward:
                    return Error(RewardsCode.Conflict, "Claim the reward of the last raffle first");
                case DailyLotteryState.WaitingForRaffleResults:
                    return Error(RewardsCode.Conflict, "No more tickets for this raffle");
            }
            // The first ticket fixes the raffle's time and id; later ones join that raffle.
            rules.AddTicket(record, numbers!);
            PlayerRecords.Save(tx, playerId, PlayerRecords.DailyLotteryKey, record);
            return Node(new RegisterTicketResponse { code = RewardsCode.Ok, data = rules.Data(record) });
        });
    }

    /// Pays the tickets of a drawn raffle once: the claim moves them to the history.
    public static JsonNode ClaimDailyLotteryReward(string playerId, JsonNode? argument, CloudFunctionContext context) =>
        context.Transaction(tx =>
        {
            var rules = Rules(tx, context);
            var record = Load(tx, playerId, rules, context);
            if (rules.State(record) != DailyLotteryState.ReadyToClaimReward)
                return record.tickets.Count == 0
                    ? Error(RewardsCode.NotFound, "There is no reward to claim")
                    : Error(RewardsCode.Conflict, "The raffle has not been drawn yet");
            // Uses the time stored with the tickets, not the current one, so a late claim still
            // gets the raffle its tickets were entered for.
            var raffle = rules.Draw(tx, record.raffleId, record.raffleTimestamp, context.Random);
            var results = record.tickets.Select(t => rules.Result(t, raffle)).ToList();
            // Summed as long because a sum of ints throws on overflow: two rewards of
            // 1,500,000,000 make 3,000,000,000 and pay 2,147,483,647.
            var total = (int)Math.Min(int.MaxValue, results.Sum(r => (long)r.reward));
            // Refusing before the record is changed keeps the tickets, so the claim can be tried
            // again.
            if (!tx.TryChangeStoredBalance(playerId, ServiceFunctions.CreditsCurrency, total, out var balance))
                return Error(RewardsCode.Failed, "The balance cannot take the reward");
            rules.AddToHistory(record, new DailyRaffleHistory { id = raffle.id, ticketResults = results, raffle = raffle });
            // Must come before rules.Data below, which then shows the upcoming raffle; a second
            // claim finds no tickets and gets NotFound.
            record.tickets = [];
            PlayerRecords.Save(tx, playerId, PlayerRecords.DailyLotteryKey, record);
            return Node(new DailyLotteryRewardResponse
            {
                code = RewardsCode.Ok,
                data = rules.Data(record),
                totalReward = total,
                ticketResults = results,
                raffle = raffle,
                wallet = Wallet.Of(balance, context),
            });
        });

    /// <summary>
    /// Takes the time once, so all decisions of a call agree on it.
    /// </summary>
    private static DailyRaffleRules Rules(StorageTransaction tx, CloudFunctionContext context) =>
        new(TitleConfig.Read<LotteryConfig>(tx, TitleConfig.LotteryKey).dailyLottery ?? new DailyLotteryConfig(),
            context.Now.ToUnixTimeSeconds());

    /// The player's tickets, with a raffle time kept while the clock stood ahead brought back and stored so.
    private static DailyLotteryRecord Load(StorageTransaction tx, string playerId, DailyRaffleRules rules, CloudFunctionContext context)
    {
        var record = PlayerRecords.Load<DailyLotteryRecord>(tx, playerId, PlayerRecords.DailyLotteryKey);
        // With a period of 86400 and now at 100000, a stored time of 259200 comes back to 172800,
        // raffle id 2.
        if (rules.BringBackRaffle(record) is not { } kept) return record;
        context.TellTimeBroughtBack("daily raffle times", $"The daily raffle of the tickets of player {playerId}", kept, record.raffleTimestamp);
        PlayerRecords.Save(tx, playerId, PlayerRecords.DailyLotteryKey, record);
        return record;
    }

    private static JsonNode Error(int code, string message) => Node(new ErrorResponse { code = code, error = message });

    private static JsonNode Node(object record) => BackendJson.ToNode(record, ServerJson.Options)!;
}
