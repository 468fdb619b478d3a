/*
 * Holds the lottery settings that SlotMachineFunctions reads under TitleConfig.LotteryKey in each
 * roll's transaction, taking its prizes from slotMachine.slots.
 */
namespace Backend.Rewards;

// The title's copy of the client's lottery configuration (same members, defaults and JSON names).

[Serializable]
internal sealed class LotteryConfig
{
    public List<InstantLotteryConfig> instantLotteries = [];
    public DailyLotteryConfig dailyLottery = new();
    public SlotMachineConfig slotMachine = new();
    public bool showWithdrawButton;
    public bool testMode;
    public bool resetCounterOnDaySkip;
    public int dayInSeconds = 5184000;
}

[Serializable]
internal sealed class DailyLotteryConfig
{
    public List<RewardForNumberGuess> rewardsPerGuessedNumber = [];
    public int maximumTicketsPerRaffle = 5;
    public int numbersToPickAmount = 4;
    public int totalNumbersAmount = 55;
    public int historySize = 30;
    public int cooldownHours = 24;
}

[Serializable]
internal sealed class RewardForNumberGuess
{
    public int numbersGuessed;
    public int reward;
}

[Serializable]
internal sealed class InstantLotteryConfig
{
    public string id = "";
    public int maximumAttempts;
    public int cooldownMinutes;
    public List<RewardConfig> possibleRewards = [];
    public Condition condition = new();
    public bool isSuper;
    public bool giveConsolatoryPrize;
    public int minConsolatoryPrize;
    public int maxConsolatoryPrize;
}

[Serializable]
internal sealed class RewardConfig
{
    public int amount;
    public int chance;
}

[Serializable]
internal sealed class Condition
{
    public string type = "";
    public int targetAmount;
}

[Serializable]
internal sealed class SlotMachineConfig
{
    /// <summary>
    /// Entries that are null or have no positive chance are skipped before the draw; if none
    /// remain, the roll is refused with NotFound.
    /// </summary>
    public List<SlotMachineReward> slots = [];
}

[Serializable]
internal sealed class SlotMachineReward
{
    /// <summary>
    /// A weight, not a percentage: with weights 1 and 3, a roll of 2 passes the first slot, becomes
    /// 1 and takes the second.
    /// </summary>
    public int chance;
    /// <summary>
    /// Negative or non-finite values count as 0; a bet of 5 at 1.5 pays 7, so the balance moves by
    /// 2.
    /// </summary>
    public float multiplier;
}
