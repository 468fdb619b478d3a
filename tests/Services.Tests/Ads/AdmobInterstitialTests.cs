using Platform.Ads;

namespace Services.Tests.Ads;

[Collection(StaticStateCollection.Name)]
public sealed class AdmobInterstitialTests
{
    [Fact]
    public void An_interstitial_resolves_when_closed_and_the_cache_refills_only_through_shows()
    {
        using var rig = new AdsRig();
        var ads = rig.Start();
        rig.Seconds(3);
        var cached = (ads.IsInterstitialReady(), rig.Loads(AdFormat.Interstitial));

        var show = ads.ShowInterstitial("ignored");
        rig.Seconds(0.5f);
        var playing = (new Cloud.Settled(show).Done, rig.Events.Contains("interstitial"));
        var closed = rig.Run(show);

        Assert.Equal((true, 1), cached);
        Assert.Equal((false, false), playing);
        Assert.True(closed.Done);
        Assert.Null(closed.Error);
        Assert.Equal(["interstitial"], rig.Events.Where(e => e == "interstitial"));
        // Asked to ignore the pause before the network showed anything.
        Assert.Equal([0], rig.Boot.IgnoredAt);
        // The first load, one when shown, one when closed.
        Assert.Equal((3, 1), (rig.Loads(AdFormat.Interstitial), rig.Shows(AdFormat.Interstitial)));
    }

    [Theory]
    [InlineData(0f, 0.0, "Interstitial not ready", 1)]
    [InlineData(1f, 1.0, "The ad failed to show", 2)]
    public void An_interstitial_that_cannot_be_shown_rejects(float wait, double showFailureRate, string error, int loads)
    {
        using var rig = new AdsRig(new AdNetworkOptions { ShowFailureRate = showFailureRate });
        var ads = rig.Start();
        rig.Seconds(wait);

        var show = rig.Run(ads.ShowInterstitial("p"));

        Assert.Equal(error, show.Error!.Message);
        Assert.Equal(loads, rig.Loads(AdFormat.Interstitial));
        Assert.DoesNotContain("interstitial", rig.Events);
    }

    [Theory]
    [InlineData(0.0, null)]
    [InlineData(1.0, "The ad failed to show")]
    public void An_interstitial_asked_while_one_is_on_screen_rejects_at_once_and_leaves_the_first_its_own_outcome(
        double showFailureRate, string? error)
    {
        using var rig = new AdsRig();
        var ads = rig.Start();
        rig.Seconds(1);
        // A show and its close leave two interstitials in the cache.
        rig.Run(ads.ShowInterstitial("warm-up"));
        rig.Seconds(1);

        rig.Network.Options.ShowFailureRate = showFailureRate;
        var first = new Cloud.Settled(ads.ShowInterstitial("first"));
        rig.Network.Options.ShowFailureRate = 0;
        var second = new Cloud.Settled(ads.ShowInterstitial("second"));
        var secondAtOnce = (second.Done, second.Error?.Message);
        rig.Seconds(3);
        var third = rig.Run(ads.ShowInterstitial("third"));

        Assert.Equal((true, "Interstitial not ready"), secondAtOnce);
        Assert.True(first.Done);
        Assert.Equal(error, first.Error?.Message);
        Assert.True(third.Done);
        Assert.Null(third.Error);
        Assert.Equal(3, rig.Shows(AdFormat.Interstitial));
        Assert.Equal(3, rig.Boot.IgnoredAt.Count);
        Assert.Equal(error == null ? 3 : 2, rig.Events.Count(e => e == "interstitial"));
    }

    [Fact]
    public void An_interstitial_cached_while_still_loading_is_dropped_with_a_line_written_whatever_the_logging()
    {
        using var rig = new AdsRig();
        var ads = rig.Start(AdsRig.Config(log: false));
        rig.Seconds(1);
        // Loads now take two seconds: the one that finishes next appends the one asked last, still loading.
        rig.Network.Options.LoadLatency = 2f;
        rig.Run(ads.ShowInterstitial("first"));
        while (!ads.IsInterstitialReady()) rig.Steps(1);

        var show = rig.Run(ads.ShowInterstitial("second"));

        Assert.Equal("Interstitial not ready", show.Error!.Message);
        Assert.Equal(["interstitial not yet loaded!"], rig.Lines());
        Assert.False(ads.IsInterstitialReady());
        Assert.Equal(2, rig.Boot.IgnoredAt.Count);
    }
}
