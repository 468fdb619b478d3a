namespace VelmoranthSDK.Lottery.Configs;

[Serializable]
public sealed class RewardForNumberGuess
{
    public int numbersGuessed;
    public int reward;
}
