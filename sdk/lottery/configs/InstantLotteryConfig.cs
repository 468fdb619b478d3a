namespace VelmoranthSDK.Lottery.Configs;

[Serializable]
public sealed class InstantLotteryConfig
{
    public string id = "";
    public int maximumAttempts;
    public int cooldownMinutes;
    public List<RewardConfig> possibleRewards = new();
    public Condition condition = new();
    public bool isSuper;
    public bool giveConsolatoryPrize;
    public int minConsolatoryPrize;
    public int maxConsolatoryPrize;
}
