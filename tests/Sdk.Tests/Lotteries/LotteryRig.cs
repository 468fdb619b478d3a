using Ulvenca.Core;
using VelmoranthSDK.Lottery;

namespace Sdk.Tests.Lotteries;

/// Starts the SDK on doubles and the lotteries on the given backend answers.
internal static class LotteryRig
{
    public const string Config = """
        {"instantLotteries":[
          {"id":"test","maximumAttempts":3,"cooldownMinutes":60,"condition":{"type":"","targetAmount":0}},
          {"id":"test3","maximumAttempts":1,"cooldownMinutes":1440,"condition":{"type":"instant_lottery","targetAmount":5}},
          {"id":"noCondition","maximumAttempts":2}],
         "dailyLottery":{"maximumTicketsPerRaffle":5},
         "slotMachine":{"slots":[{"chance":50,"multiplier":0},{"chance":50,"multiplier":2}]}}
        """;

    public const string Instant = """
        {"instantLotteries":[
          {"attemptsMade":1,"unlockTimestamp":0,"id":"test","conditionCounter":0},
          {"attemptsMade":0,"unlockTimestamp":1600,"id":"test3","conditionCounter":3},
          {"attemptsMade":4,"unlockTimestamp":0,"id":"noCondition","conditionCounter":0},
          {"attemptsMade":0,"unlockTimestamp":0,"id":"unconfigured","conditionCounter":0}]}
        """;

    public static string Daily(long now = 1000, long next = 5000, int tickets = 0, bool ready = false) =>
        $$"""{"nextRaffleId":7,"tickets":[{{string.Join(",", Enumerable.Range(1, tickets).Select(i => $$"""{"id":{{i}},"numbers":[1,2,3,4]}"""))}}],"raffleHistory":[],"nextRaffleTimestamp":{{next}},"rewardIsReady":{{(ready ? "true" : "false")}},"now":{{now}}}""";

    public static SdkDoublesRig StartLotteries(this SdkDoublesRig sdk, string? daily = null)
    {
        sdk.UseAll().Started();
        sdk.CloudConfig.TitleData["LotteryConfig"] = Config;
        sdk.Scripts.Answer("GetInstantLotteries", Instant).Answer("GetDailyLotteryData", daily ?? Daily());
        var started = Lottery.Init();
        Assert.Equal(PromiseState.Resolved, started.CurrentState);
        sdk.Scripts.Calls.Clear();
        return sdk;
    }
}
