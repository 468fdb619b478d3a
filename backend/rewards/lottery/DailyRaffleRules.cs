using Backend.Local;
using Wire;

namespace Backend.Rewards;

/// Raffles are drawn every cooldownHours (24 when unset) on the multiples of that period since the
/// Unix epoch; a raffle's id is its timestamp divided by the period. A ticket holds
/// numbersToPickAmount different numbers from 1 to totalNumbersAmount; a raffle draws as many,
/// once for every player (the first claim draws and stores it); a ticket pays the reward listed
/// for its count of guessed numbers.
internal sealed class DailyRaffleRules(DailyLotteryConfig config, long now)
{
    private const string RaffleKeyPrefix = "rewards.daily_raffle.";

    private long Period => config.cooldownHours > 0 ? config.cooldownHours * 3600L : 86400L;

    public long Upcoming => (Math.Max(now, 0) / Period + 1) * Period;

    public int IdOf(long timestamp) => (int)(timestamp / Period);

    public DailyLotteryState State(DailyLotteryRecord record)
    {
        if (record.tickets.Count == 0) return DailyLotteryState.AcceptingTickets;
        if (record.raffleTimestamp <= now) return DailyLotteryState.ReadyToClaimReward;
        return record.tickets.Count >= config.maximumTicketsPerRaffle
            ? DailyLotteryState.WaitingForRaffleResults
            : DailyLotteryState.AcceptingTickets;
    }

    public DailyLotteryData Data(DailyLotteryRecord record)
    {
        var held = record.tickets.Count > 0;
        var timestamp = held ? record.raffleTimestamp : Upcoming;
        var historySize = Math.Max(config.historySize, 0);
        return new DailyLotteryData
        {
            nextRaffleId = held ? record.raffleId : IdOf(timestamp),
            tickets = record.tickets,
            raffleHistory = record.history.Skip(Math.Max(record.history.Count - historySize, 0)).ToList(),
            nextRaffleTimestamp = timestamp,
            rewardIsReady = held && timestamp <= now,
            now = now,
        };
    }

    /// Tickets wait for the next raffle at the latest, so a raffle time further ahead was kept while
    /// the clock stood ahead: the tickets go to the next raffle. The time they had, or null.
    public long? BringBackRaffle(DailyLotteryRecord record)
    {
        if (record.tickets.Count == 0 || record.raffleTimestamp <= Upcoming) return null;
        var kept = record.raffleTimestamp;
        record.raffleTimestamp = Upcoming;
        record.raffleId = IdOf(record.raffleTimestamp);
        return kept;
    }

    /// Null for a fitting ticket, else the reason it does not fit.
    public string? Problem(List<int>? numbers)
    {
        var (pick, total) = Numbers();
        if (numbers == null || numbers.Count != pick || numbers.Any(n => n < 1 || n > total) || numbers.Distinct().Count() != pick)
            return $"A ticket needs {pick} different numbers from 1 to {total}";
        return null;
    }

    public void AddTicket(DailyLotteryRecord record, List<int> numbers)
    {
        if (record.tickets.Count == 0)
        {
            record.raffleTimestamp = Upcoming;
            record.raffleId = IdOf(record.raffleTimestamp);
        }
        record.tickets.Add(new Ticket { id = record.nextTicketId++, numbers = [.. numbers] });
    }

    /// The raffle at this time, drawn now if nobody has drawn it yet.
    public DailyRaffle Draw(StorageTransaction tx, int id, long timestamp, BackendRandom random)
    {
        var key = RaffleKeyPrefix + timestamp;
        if (tx.GetTitleRecord(key) is { } stored) return BackendJson.FromJson<DailyRaffle>(stored, ServerJson.Options)!;
        var (pick, total) = Numbers();
        var drawn = new SortedSet<int>();
        while (drawn.Count < pick) drawn.Add(random.Next(1, total + 1));
        var raffle = new DailyRaffle { id = id, numbers = [.. drawn], timestamp = timestamp };
        tx.SetTitleRecord(key, BackendJson.ToJson(raffle, ServerJson.Options));
        return raffle;
    }

    public TicketResult Result(Ticket ticket, DailyRaffle raffle)
    {
        var guessed = ticket.numbers!.Count(raffle.numbers.Contains);
        var reward = config.rewardsPerGuessedNumber?.FirstOrDefault(r => r != null && r.numbersGuessed == guessed)?.reward ?? 0;
        return new TicketResult { ticket = ticket, numbersGuessed = guessed, reward = Math.Max(reward, 0) };
    }

    public void AddToHistory(DailyLotteryRecord record, DailyRaffleHistory entry)
    {
        record.history.Add(entry);
        var excess = record.history.Count - Math.Max(config.historySize, 0);
        if (excess > 0) record.history.RemoveRange(0, excess);
    }

    private (int Pick, int Total) Numbers()
    {
        var pick = config.numbersToPickAmount;
        var total = config.totalNumbersAmount;
        if (pick < 1 || total < pick)
            throw new InvalidOperationException($"The daily raffle cannot pick {pick} numbers out of {total}");
        return (pick, total);
    }
}
