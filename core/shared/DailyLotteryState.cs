/*
 * Names the lottery's phases: taking tickets, awaiting the raffle, reward claimable.
 */
namespace VelmoranthSDK.Lottery.Models;

public enum DailyLotteryState
{
    AcceptingTickets = 0,
    WaitingForRaffleResults = 1,
    ReadyToClaimReward = 2,
}
