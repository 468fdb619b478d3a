using Ulvenca.SharedData;

namespace VelmoranthSDK.Lottery.Models;

[Serializable]
public sealed class DailyLotteryRewardResponse : Response
{
    public DailyLotteryData data = new();
    public int totalReward;
    public List<TicketResult> ticketResults = new();
    public DailyRaffle raffle = new();
    public Wallet wallet = Balance.Absent;
}
