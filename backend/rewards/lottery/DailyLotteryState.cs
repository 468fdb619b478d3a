/*
 * Names the states DailyRaffleRules.State derives from tickets and time.
 */
namespace Backend.Rewards;

internal enum DailyLotteryState
{
    AcceptingTickets = 0,
    WaitingForRaffleResults = 1,
    ReadyToClaimReward = 2,
}
