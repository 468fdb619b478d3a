namespace VelmoranthSDK.Lottery.Models;

[Serializable]
public sealed class TicketResult
{
    public Ticket ticket = new();
    public int numbersGuessed;
    public int reward;
}
