using Backend.Local;

namespace Backend.Rewards;

/// The rewards SDK's cloud functions: spending, quest and achievement progress, the daily raffle,
/// instant lotteries and the slot machine. Configuration comes from the title data
/// "ProgressTrackerConfig", "LotteryConfig" and "game_meta".
public sealed class RewardsFunctions : ICloudFunctionSet
{
    public void Register(CloudFunctionRegistry registry)
    {
        registry.Register("SpendDravels", SpendFunctions.SpendDravels);
        registry.Register("GetVersion", VersionFunctions.GetVersion);
        registry.Register("GetProgressSummary", ProgressFunctions.GetProgressSummary);
        registry.Register("GetProgress", ProgressFunctions.GetProgress);
        registry.Register("UploadProgress", ProgressFunctions.UploadProgress);
        registry.Register("ClaimQuestReward", ProgressFunctions.ClaimQuestReward);
        registry.Register("ClaimAchievementReward", ProgressFunctions.ClaimAchievementReward);
        registry.Register("GetDailyLotteryData", DailyLotteryFunctions.GetDailyLotteryData);
        registry.Register("RegisterDailyLottery", DailyLotteryFunctions.RegisterDailyLottery);
        registry.Register("ClaimDailyLotteryReward", DailyLotteryFunctions.ClaimDailyLotteryReward);
        registry.Register("GetInstantLotteries", InstantLotteryFunctions.GetInstantLotteries);
        registry.Register("EnrollInstantLottery", InstantLotteryFunctions.EnrollInstantLottery);
        registry.Register("RollSlotMachine", SlotMachineFunctions.RollSlotMachine);
    }
}
