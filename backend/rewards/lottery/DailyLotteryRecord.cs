namespace Backend.Rewards;

/// A player's raffle state: the tickets of one raffle (kept after it is drawn until claimed) and
/// the claimed raffles.
internal sealed class DailyLotteryRecord
{
    public int raffleId;
    public long raffleTimestamp;
    public List<Ticket> tickets = [];
    public int nextTicketId = 1;
    public List<DailyRaffleHistory> history = [];
}
