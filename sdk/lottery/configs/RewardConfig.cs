namespace VelmoranthSDK.Lottery.Configs;

[Serializable]
public struct RewardConfig
{
    public int amount;

    /// Per mille, 0 to 1000.
    public int chance;
}
