namespace VelmoranthSDK.Lottery.Configs;

[Serializable]
public sealed class DailyLotteryConfig
{
    public List<RewardForNumberGuess> rewardsPerGuessedNumber = new();
    public int maximumTicketsPerRaffle = 5;
    public int numbersToPickAmount = 4;
    public int totalNumbersAmount = 55;
    public int historySize = 30;
    public int cooldownHours = 24;
}
