namespace VelmoranthSDK.Lottery.Models;

public struct LotteryResult
{
    public LotteryResultType type;
    public int rewardAmount;

    public LotteryResult(LotteryResultType type, int rewardAmount)
    {
        this.type = type;
        this.rewardAmount = rewardAmount;
    }
}
