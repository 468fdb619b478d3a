namespace VelmoranthSDK.Lottery.Configs;

/// An empty type or a target of 0 means no condition.
[Serializable]
public sealed class Condition
{
    public string type = "";
    public int targetAmount;
}
