/*
 * Holds the answers of the daily raffle calls and the ticket, raffle and result types they share
 * with the stored records, so a changed field also affects how kept raffles are read back.
 */
namespace Backend.Rewards;

/// The base of the lottery answers; error is left out on success.
internal abstract class Response
{
    public int code;
    public string? error;
}

internal sealed class ErrorResponse : Response;

internal sealed class Ticket
{
    public int id;
    /// <summary>
    /// Null when a client sends null; DailyRaffleRules.Problem refuses that before a ticket is
    /// stored.
    /// </summary>
    public List<int>? numbers = [];
}

internal sealed class DailyRaffle
{
    public int id;
    public List<int> numbers = [];
    public long timestamp;
}

internal sealed class TicketResult
{
    public Ticket ticket = new();
    public int numbersGuessed;
    public int reward;
}

internal sealed class DailyRaffleHistory
{
    public int id;
    public List<TicketResult> ticketResults = [];
    public DailyRaffle raffle = new();
}

internal sealed class DailyLotteryData
{
    public int nextRaffleId;
    public List<Ticket> tickets = [];
    public List<DailyRaffleHistory> raffleHistory = [];
    /// <summary>
    /// The raffle of the held tickets, even when its time has passed; without tickets, the upcoming
    /// one.
    /// </summary>
    public long nextRaffleTimestamp;
    public bool rewardIsReady;
    public long now;
}

internal sealed class RegisterTicketResponse : Response
{
    public DailyLotteryData? data;
}

internal sealed class DailyLotteryRewardResponse : Response
{
    public DailyLotteryData? data;
    public int totalReward;
    public List<TicketResult> ticketResults = [];
    public DailyRaffle? raffle;
    public Wallet? wallet;
}
