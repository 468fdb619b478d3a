namespace VelmoranthSDK.Lottery.Models;

/// One instant lottery as the backend counts it for the player.
[Serializable]
public struct InstantLotteryState
{
    public int attemptsMade;

    /// Unix seconds; on cooldown until then.
    public long unlockTimestamp;
    public string id;
    public int conditionCounter;

    /// By the daily raffle's clock, so it needs the lotteries started.
    public readonly TimeSpan GetCooldown()
    {
        var seconds = unlockTimestamp - Lottery.Daily.Now;
        return seconds > 0 ? TimeSpan.FromSeconds(seconds) : TimeSpan.Zero;
    }
}
