namespace VelmoranthSDK.Lottery.Models;

/// The player's raffle record as the backend produced it at its clock's "now" (Unix seconds).
[Serializable]
public sealed class DailyLotteryData
{
    public int nextRaffleId;

    /// The player's tickets for the coming raffle.
    public List<Ticket> tickets = new();

    /// The last entry is the latest raffle.
    public List<DailyRaffleHistory> raffleHistory = new();
    public long nextRaffleTimestamp;
    public bool rewardIsReady;
    public long now;
}
