using Engine;

namespace VelmoranthSDK.Lottery.Configs;

/// Made in memory with these defaults; the title data "LotteryConfig" overwrites it. Fields the SDK
/// does not read are carried for the game.
public sealed class LotteryConfig : DataAsset
{
    public List<InstantLotteryConfig> instantLotteries = new();
    public DailyLotteryConfig dailyLottery = new();
    public SlotMachineConfig slotMachine = new();
    public bool showWithdrawButton;
    public bool testMode;
    public bool resetCounterOnDaySkip;
    public int dayInSeconds = 60 * 86400;
}
