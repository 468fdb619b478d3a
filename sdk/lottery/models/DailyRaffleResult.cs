namespace VelmoranthSDK.Lottery.Models;

/// A claimed raffle as the game shows it.
public sealed class DailyRaffleResult
{
    public List<int> ActualNumbers { get; init; } = new();

    public List<TicketResult> PlayerTickets { get; init; } = new();

    public int TotalReward { get; init; }

    public long UnixTimestamp { get; init; }
}
