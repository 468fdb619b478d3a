using Platform.Ads;
using Ulvenca.Core;

namespace Services.Tests.Ads;

[Collection(StaticStateCollection.Name)]
public sealed class AdmobRewardedTests
{
    private const string TestRewardedUnit = "ca-app-pub-3940256099942544/5224354917";

    [Fact]
    public void Rewarded_loads_chain_until_the_cache_is_full_and_a_show_starts_the_next()
    {
        using var rig = new AdsRig();
        var ads = rig.Start();
        var atStart = (rig.Loads(AdFormat.Rewarded), ads.IsRewardedReady());

        rig.Seconds(3);
        var full = (rig.Loads(AdFormat.Rewarded), rig.Events.Count(e => e == "loaded"), ads.IsRewardedReady());
        ads.ShowRewarded("revive");

        Assert.Equal((1, false), atStart);
        Assert.Equal((3, 3, true), full);
        Assert.Equal(4, rig.Loads(AdFormat.Rewarded));
        Assert.All(rig.Network.Records.Where(r => r.Format == AdFormat.Rewarded), r => Assert.Equal(TestRewardedUnit, r.UnitId));
        Assert.Equal(
            ["Adding rewarded ad to the cache... Current ready ads amount: 0", "Adding rewarded ad to the cache... Current ready ads amount: 1",
             "Adding rewarded ad to the cache... Current ready ads amount: 2", "Adding rewarded ad to the cache... Current ready ads amount: 2"],
            rig.Lines().Where(line => line.StartsWith("Adding rewarded", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(1.0, 0.0, ViewerChoice.WatchToEnd, RewardedShowResult.Success, "attempt:p,started:p,result:Success,closed:p,success:p")]
    [InlineData(1.0, 0.0, ViewerChoice.CloseEarly, RewardedShowResult.Canceled, "attempt:p,started:p,result:Canceled,closed:p")]
    [InlineData(1.0, 1.0, ViewerChoice.WatchToEnd, RewardedShowResult.Error,
        "attempt:p,started:p,error:p/failed_showing/The ad failed to show,result:Error,closed:p")]
    [InlineData(0.0, 0.0, ViewerChoice.WatchToEnd, RewardedShowResult.NotReady, "error:/failed_to_load/No fill,attempt:p,result:NotReady")]
    public void A_rewarded_show_reports_on_the_main_thread_what_the_network_and_the_viewer_did(
        double fillRate, double showFailureRate, ViewerChoice viewer, RewardedShowResult expected, string events)
    {
        using var rig = new AdsRig(new AdNetworkOptions { FillRate = fillRate, ShowFailureRate = showFailureRate, Viewer = viewer });
        var ads = rig.Start();
        rig.Seconds(1);

        var show = ads.ShowRewarded("p");
        show.Done(result => rig.Events.Add("result:" + result));
        var settled = rig.Run(show);

        Assert.Equal(expected, settled.Value);
        Assert.Equal(events, rig.Shows());
        Assert.Equal(0, rig.EventsOffMainThread);
        Assert.True(rig.Timer.OffMainThreadHops > 0);
        Assert.Equal(0, rig.Timer.MainThreadHops);
        // Asked before the network's show, when it had shown nothing yet.
        Assert.Equal(expected == RewardedShowResult.NotReady ? [] : [0], rig.Boot.IgnoredAt);
    }

    [Fact]
    public void A_cached_ad_still_loading_at_show_time_resolves_NotReady_at_the_frame_end_and_is_dropped()
    {
        using var rig = new AdsRig();
        var ads = rig.Start(AdsRig.Config(rewardedCacheSize: 2));
        while (!ads.IsRewardedReady()) rig.Steps(1);
        // From now on loads take long: the load that finishes next appends the one asked last, still loading.
        rig.Network.Options.LoadLatency = 10f;
        var first = rig.Run(ads.ShowRewarded("first"));
        rig.Events.Clear();

        var second = ads.ShowRewarded("second");
        var early = new Cloud.Settled<RewardedShowResult>(second).Done;
        var settled = rig.Run(second);

        Assert.Equal(RewardedShowResult.Success, first.Value);
        Assert.False(early);
        Assert.Equal(RewardedShowResult.NotReady, settled.Value);
        Assert.Equal("attempt:second,started:second,closed:second", rig.Shows());
        Assert.False(ads.IsRewardedReady());
        Assert.Equal(1, rig.Shows(AdFormat.Rewarded));
    }

    [Theory]
    [InlineData(ViewerChoice.WatchToEnd, RewardedShowResult.Success)]
    [InlineData(ViewerChoice.CloseEarly, RewardedShowResult.Canceled)]
    public void A_show_asked_while_another_is_on_screen_answers_NotReady_and_leaves_the_first_its_own_outcome(
        ViewerChoice viewer, RewardedShowResult outcome)
    {
        using var rig = new AdsRig(new AdNetworkOptions { Viewer = viewer });
        var ads = rig.Start();
        rig.Seconds(3);

        var first = ads.ShowRewarded("first");
        var second = new Cloud.Settled<RewardedShowResult>(ads.ShowRewarded("second"));
        var secondAtOnce = second.Done;
        var settled = rig.Run(first);
        rig.Seconds(1);
        var third = rig.Run(ads.ShowRewarded("third"));

        Assert.True(secondAtOnce);
        Assert.Equal(RewardedShowResult.NotReady, second.Value);
        Assert.Equal(outcome, settled.Value);
        Assert.Equal(outcome, third.Value);
        Assert.Equal(2, rig.Shows(AdFormat.Rewarded));
        var closes = outcome == RewardedShowResult.Success ? "closed:first,success:first" : "closed:first";
        Assert.StartsWith("attempt:first,started:first,attempt:second," + closes + ",attempt:third,started:third", rig.Shows());
    }

    [Fact]
    public void Failed_loads_are_tried_again_after_the_configured_delay_without_end()
    {
        using var rig = new AdsRig(new AdNetworkOptions { FillRate = 0 });
        var ads = rig.Start();

        rig.Seconds(5.3f);
        var beforeRetry = (rig.Loads(AdFormat.Rewarded), rig.Loads(AdFormat.Interstitial));
        rig.Seconds(0.5f);
        var afterRetry = (rig.Loads(AdFormat.Rewarded), rig.Loads(AdFormat.Interstitial));
        rig.Network.Options.FillRate = 1;
        rig.Seconds(6.5f);

        Assert.Equal((1, 1), beforeRetry);
        Assert.Equal((2, 2), afterRetry);
        Assert.True(ads.IsRewardedReady());
        Assert.True(ads.IsInterstitialReady());
        Assert.Equal(2, rig.Events.Count(e => e == "error:/failed_to_load/No fill"));
        Assert.Equal(2, rig.Lines().Count(line => line == "Admob Ads Manager: Rewarded ad failed to load: No fill"));
        Assert.Equal(2, rig.Lines().Count(line => line == "Admob Ads Manager: Failed to load interstitial ad: No fill"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_watched_ad_writes_its_lines_in_order_only_while_logging_is_on(bool log)
    {
        using var rig = new AdsRig();
        var ads = rig.Start(AdsRig.Config(rewardedCacheSize: 1, log: log));
        rig.Seconds(1);

        rig.Run(ads.ShowRewarded("p"));

        string[] expected = log
            ?
            [
                "Adding rewarded ad to the cache... Current ready ads amount: 0", "Admob adapters fully initialized",
                "Admob Ads Manager: Showing rewarded from cache. Remaining ready ads amount: 0",
                "Adding rewarded ad to the cache... Current ready ads amount: 0", "Rewarded ad is opening...", "Reward earned...",
                "Reward ad closed. Reward earned: True", "Rewarded ad resolved. Reward earned: Success",
            ]
            : [];
        Assert.Equal(expected, rig.Lines().Where(line => !line.Contains("interstitial", StringComparison.OrdinalIgnoreCase)));
    }

    [Fact]
    public void Without_a_windows_manager_the_loading_window_show_is_one_plain_try_and_says_so_whatever_the_logging()
    {
        using var rig = new AdsRig();
        var ads = rig.Start(AdsRig.Config(log: false));
        rig.Seconds(1);

        var watched = rig.Run(ads.ShowRewardedWithLoadingWindow("p"));

        Assert.True(watched.Value);
        Assert.Equal(["Cannot show rewarded with loading window. IWindowsManager or AdLoadingWindow not found"], rig.Lines());
    }

    [Fact]
    public void Inside_the_editor_nothing_loads_and_a_rewarded_show_succeeds_at_once()
    {
        using var rig = new AdsRig();
        rig.World.App.IsEditor = true;
        var ads = rig.Start();

        var show = new Cloud.Settled<RewardedShowResult>(ads.ShowRewarded("p"));
        rig.Seconds(1);

        Assert.True(ads.IsRewardedReady());
        Assert.Equal(RewardedShowResult.Success, show.Value);
        Assert.Equal("attempt:p,success:p", rig.Shows());
        Assert.Empty(rig.Network.Records);
        Assert.False(ads.IsInterstitialReady());
    }
}
