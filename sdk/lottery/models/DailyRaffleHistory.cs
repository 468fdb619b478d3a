namespace VelmoranthSDK.Lottery.Models;

[Serializable]
public sealed class DailyRaffleHistory
{
    public int id;
    public List<TicketResult> ticketResults = new();
    public DailyRaffle raffle = new();
}
