using System.Text.Json.Nodes;
using Engine;
using Ulvenca.Core;
using VelmoranthSDK;
using VelmoranthSDK.Lottery;
using VelmoranthSDK.Lottery.Models;

namespace Sdk.Tests.EndToEnd;

/// The SDK as a game starts it: Velmoranth.Init with the application's assets, the local backend
/// with the application's title data, in process and over the loopback server.
[Collection(StaticStateCollection.Name)]
public sealed class SdkEndToEndTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Every_paying_operation_changes_the_balance_exactly_as_the_backend_decided(bool loopback)
    {
        await using var rig = await SdkBackendRig.StartAsync(loopback);
        rig.Init();
        var app = App<VelmoranthApp>.Main;

        Assert.True(Velmoranth.Connected.Value);
        Assert.True(Velmoranth.IsLive.Value);
        Assert.Contains("Live version: 1.0, App version: 1.0", rig.Log.Texts(LogLevel.Info));
        Assert.Equal(SdkBackendRig.StartBalance, Velmoranth.Dravels.Value);
        Assert.Equal("Lives: 3", app.Local!.GetText("livesCount", 3));
        Velmoranth.SetLanguage(SystemLanguage.Russian);
        Assert.Equal("Жизни: 3", app.Local.GetText("livesCount", 3));
        Assert.Equal((0, 5), Velmoranth.GetQuestProgress("test_quest"));
        Velmoranth.OpenWebsite();
        var page = Assert.Single(rig.World.App.OpenedUrls);
        Assert.StartsWith("https://velmoranth.com/user?id=", page);
        Assert.EndsWith("&titleId=" + SdkBackendRig.TitleId, page);
        Assert.DoesNotContain(rig.World.App.DeviceUniqueIdentifier, page);

        // A spend.
        Assert.True(rig.Settle(Velmoranth.SpendDravels(30)));
        AssertBalance(rig, 70);

        // A quest finished and claimed, and an achievement step.
        Assert.Null(rig.Rejection(Velmoranth.IncrementQuest("test_quest", 5)));
        rig.Advance(TimeSpan.FromSeconds(3));
        Assert.Null(rig.Rejection(Velmoranth.ClaimQuestReward("test_quest")));
        AssertBalance(rig, 80);
        Assert.Null(rig.Rejection(Velmoranth.IncrementAchievement("test_achievement", 3)));
        Assert.Null(rig.Rejection(Velmoranth.ClaimAchievementReward("test_achievement")));
        AssertBalance(rig, 85);
        Assert.Equal((0, 5, 1), Velmoranth.GetAchievementProgress("test_achievement"));

        // The lotteries start with the title's configuration.
        Assert.Null(rig.Rejection(Lottery.Init()));
        Assert.Equal(["test", "test3"], Lottery.Config!.instantLotteries.Select(l => l.id));
        Assert.Equal(["test", "test3"], Lottery.Instant.GetLotteries().Select(s => s.id));

        // A raffle ticket, the draw at the raffle time, the claim.
        var daily = Lottery.Daily;
        Assert.Null(rig.Rejection(daily.RegisterTicket([4, 8, 15, 16])));
        Assert.Single(daily.GetCurrentTickets());
        Assert.Equal(DailyLotteryState.AcceptingTickets, daily.State);
        rig.Advance(daily.GetTimeTillNextRaffle() + TimeSpan.FromSeconds(1));
        Assert.Null(rig.Rejection(daily.FetchLotteryData()));
        Assert.Equal(DailyLotteryState.ReadyToClaimReward, daily.State);
        var raffle = rig.Settle(daily.ClaimReward());
        Assert.Equal(4, raffle.ActualNumbers.Count);
        Assert.Equal(raffle.PlayerTickets.Sum(t => t.reward), raffle.TotalReward);
        AssertBalance(rig, 85 + raffle.TotalReward);
        Assert.Empty(daily.GetCurrentTickets());
        Assert.Equal(raffle.UnixTimestamp, daily.GetLastRaffle()!.raffle.timestamp);

        // An instant lottery, and the condition of the locked one moves on.
        var before = Velmoranth.Dravels.Value;
        var enrolment = rig.Settle(Lottery.Instant.Enroll("test"));
        Assert.Equal(LotteryResultType.Success, enrolment.type);
        AssertBalance(rig, before + enrolment.rewardAmount);
        Assert.Equal(2, Lottery.Instant.GetLotteryAttemptsLeft("test"));
        Assert.True(Lottery.Instant.IsLocked("test3", out var progress));
        Assert.Equal((1, 3), progress);

        // A slot spin.
        before = Velmoranth.Dravels.Value;
        var spin = rig.Settle(Lottery.SlotMachine.Spin(10));
        Assert.True(spin.success);
        Assert.Equal((int)Math.Floor(10 * (double)spin.multiplier), spin.reward);
        AssertBalance(rig, before - 10 + spin.reward);
        Assert.Equal(1, rig.SlotRolls);

        Assert.DoesNotContain(rig.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Bad_requests_are_refused_by_the_backend_reported_as_the_sdk_says_and_change_no_balance(bool loopback)
    {
        await using var rig = await SdkBackendRig.StartAsync(loopback);
        rig.Init();
        Assert.Null(rig.Rejection(Lottery.Init()));
        var balance = SdkBackendRig.StartBalance;

        foreach (var amount in new[] { 0, -5, balance + 1 }) Assert.False(rig.Settle(Velmoranth.SpendDravels(amount)));
        AssertBalance(rig, balance);

        Assert.Equal("400", rig.Rejection(Velmoranth.ClaimQuestReward("test_quest")));
        Assert.Null(rig.Rejection(Velmoranth.IncrementQuest("test_quest", 5)));
        Assert.Null(rig.Rejection(Velmoranth.ClaimQuestReward("test_quest")));
        balance += 10;
        Assert.Equal("409", rig.Rejection(Velmoranth.ClaimQuestReward("test_quest")));
        Assert.Equal("400", rig.Rejection(Velmoranth.ClaimAchievementReward("test_achievement")));
        AssertBalance(rig, balance);

        foreach (var numbers in new List<int>[] { [1, 2, 3], [1, 1, 2, 3], [0, 1, 2, 3], [1, 2, 3, 56] })
            Assert.Equal("A ticket needs 4 different numbers from 1 to 55", rig.Rejection(Lottery.Daily.RegisterTicket(numbers)));
        Assert.Empty(Lottery.Daily.GetCurrentTickets());

        Assert.Equal(new LotteryResult(LotteryResultType.InvalidRequest, 0), rig.Settle(Lottery.Instant.Enroll("unknown")));
        Assert.Equal(new LotteryResult(LotteryResultType.InvalidRequest, 0), rig.Settle(Lottery.Instant.Enroll("test3")));
        Assert.Contains("Enroll Instant Lottery with id 'unknown': There is no lottery 'unknown'", rig.Log.Texts(LogLevel.Error));
        Assert.Contains("Enroll Instant Lottery with id 'test3': The lottery 'test3' is locked", rig.Log.Texts(LogLevel.Error));
        AssertBalance(rig, balance);

        foreach (var bet in new[] { 0, balance + 1 }) Assert.False(rig.Settle(Lottery.SlotMachine.Spin(bet)).success);
        Assert.Equal(0, rig.SlotRolls);
        var script = App<VelmoranthApp>.Main.Script!;
        foreach (var bet in new[] { 0, balance + 1 })
        {
            var (answer, code) = rig.Settle(script.ExecuteCloudScript<SlotMachineHandler.SlotMachineResponse>(
                "RollSlotMachine", new JsonObject { ["bet"] = bet }, true, false));
            Assert.Equal(CloudScriptResponseCode.OK, code);
            Assert.NotEqual(200, answer.code);
        }
        AssertBalance(rig, balance);
    }

    private static void AssertBalance(SdkBackendRig rig, int expected)
    {
        Assert.Equal(expected, rig.BackendBalance);
        Assert.Equal(expected, Velmoranth.Dravels.Value);
    }
}
