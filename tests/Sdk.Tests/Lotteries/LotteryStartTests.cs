using Engine;
using Ulvenca.Core;
using VelmoranthSDK.Lottery;

namespace Sdk.Tests.Lotteries;

[Collection(StaticStateCollection.Name)]
public sealed class LotteryStartTests : IDisposable
{
    private readonly SdkDoublesRig _sdk = new();

    public void Dispose() => _sdk.Dispose();

    [Fact]
    public void Concurrent_starts_share_one_promise_and_boot_the_sdk_once()
    {
        _sdk.Use(typeof(Doubles.FakeScripts), typeof(Doubles.FakeWallet), typeof(CloudLoginDouble), typeof(Gate));
        Gate.Start = Promise.Create();

        var first = Lottery.Init();
        var second = Lottery.Init();
        Assert.Same(first, second);
        Assert.Throws<InvalidOperationException>(() => Lottery.Instant);

        _sdk.Steps(1);
        Gate.Start.Resolve();
        Assert.Single(EngineObject.FindAll<VelmoranthSDK.VelmoranthAppBoot>());
        Assert.Equal(["GetInstantLotteries", "GetDailyLotteryData"], _sdk.Scripts.Calls.Select(c => c.Method));
    }

    [Fact]
    public void The_configuration_comes_from_the_title_data_and_the_handlers_after_both_fetches()
    {
        _sdk.StartLotteries();

        Assert.True(Lottery.Initialized);
        Assert.Equal(["test", "test3", "noCondition"], Lottery.Config!.instantLotteries.Select(l => l.id));
        Assert.Equal(5184000, Lottery.Config.dayInSeconds);
        Assert.Equal(4, Lottery.Instant.GetLotteries().Count);
        Assert.Equal(2, Lottery.SlotMachine.GetConfig().slots.Count);
        Assert.Equal(1000, Lottery.Daily.Now);
    }

    [Fact]
    public void A_failed_daily_fetch_rejects_the_start_with_the_code_and_the_next_start_loads_again()
    {
        _sdk.UseAll().Started();
        _sdk.Scripts.Answer("GetInstantLotteries", LotteryRig.Instant);
        string? error = null;

        var failed = Lottery.Init().Catch(e => error = e.Message);

        Assert.Equal("NoInternet", error);
        Assert.Equal("Lottery is not initialized. Call Lottery.Init().Done(() => {}) first!",
            Assert.Throws<InvalidOperationException>(() => Lottery.Daily).Message);

        _sdk.Scripts.Answer("GetInstantLotteries", LotteryRig.Instant).Answer("GetDailyLotteryData", LotteryRig.Daily());
        var retried = Lottery.Init();

        Assert.NotSame(failed, retried);
        Assert.Equal(PromiseState.Resolved, retried.CurrentState);
        Assert.Same(retried, Lottery.Init());
    }
}
