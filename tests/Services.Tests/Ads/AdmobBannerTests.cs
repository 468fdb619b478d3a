using Platform.Ads;
using Ulvenca.AdmobAdsManager;

namespace Services.Tests.Ads;

[Collection(StaticStateCollection.Name)]
public sealed class AdmobBannerTests
{
    private static AdmobConfig OwnUnits()
    {
        var config = AdsRig.Config(showBanner: true);
        config.useTestAds = false;
        config.androidConfig = new AdmobConfig.AdsConfig
        {
            rewardedAdUnitId = "own-rewarded", interstitialUnitId = "own-interstitial", bannerUnitId = "own-banner",
            bannerPosition = AdBannerPosition.Top,
        };
        return config;
    }

    [Fact]
    public void The_banner_is_made_at_the_first_show_with_the_configured_unit_and_place_then_hidden_and_shown_again()
    {
        using var rig = new AdsRig();
        var ads = rig.Start(OwnUnits());
        var states = new List<bool>();
        ads.BannerShown.OnValueChanged += states.Add;
        rig.Seconds(1);
        var atStart = rig.Network.Banners.Count;

        ads.SetBannerShown(true);
        rig.Seconds(1);
        var banner = Assert.Single(rig.Network.Banners);
        var shown = banner.IsOnScreen;
        ads.SetBannerShown(false);
        var hidden = (banner.IsOnScreen, ads.BannerShown.Value);
        ads.SetBannerShown(true);

        Assert.Equal(0, atStart);
        Assert.Equal(("own-banner", BannerSize.Smart, BannerPosition.Top), (banner.UnitId, banner.Size, banner.Position));
        Assert.True(shown);
        Assert.Equal((false, false), hidden);
        Assert.Equal([banner], rig.Network.Banners);
        Assert.True(banner.IsOnScreen);
        Assert.Equal([true, false, true], states);
        Assert.True(ads.IsBannerEnabled);
        Assert.Equal(["own-rewarded", "own-interstitial"], rig.Network.Records.Where(r => r.Format != AdFormat.Banner).Select(r => r.UnitId).Distinct());
    }

    [Fact]
    public void With_banners_off_the_requested_state_changes_but_nothing_shows()
    {
        using var rig = new AdsRig();
        var ads = rig.Start(AdsRig.Config(showBanner: false));

        ads.SetBannerShown(true);
        rig.Seconds(1);

        Assert.True(ads.BannerShown.Value);
        Assert.False(ads.IsBannerEnabled);
        Assert.Empty(rig.Network.Banners);
    }

    [Fact]
    public void A_banner_that_fails_to_load_is_made_again_three_seconds_later_and_opening_its_ad_tells_the_subscribers_again()
    {
        using var rig = new AdsRig(new AdNetworkOptions { FillRate = 0 });
        var ads = rig.Start(OwnUnits());
        var states = new List<bool>();
        ads.BannerShown.OnValueChanged += states.Add;

        ads.SetBannerShown(true);
        var failed = rig.Network.Banners.Single();
        rig.Network.Options.FillRate = 1;
        rig.Seconds(3.4f);
        var beforeRetry = rig.Network.Banners.Single() == failed;
        rig.Seconds(0.3f);
        var retried = rig.Network.Banners.Single();
        rig.Seconds(0.6f);
        retried.Tap();
        rig.Steps(3);

        Assert.True(beforeRetry);
        Assert.NotSame(failed, retried);
        Assert.True(failed.IsDestroyed);
        Assert.True(retried.IsOnScreen);
        Assert.Equal([true, true], states);
    }

    [Fact]
    public void A_banner_hidden_before_its_retry_is_made_again_hidden_and_shows_only_when_asked()
    {
        using var rig = new AdsRig(new AdNetworkOptions { FillRate = 0 });
        var ads = rig.Start(OwnUnits());

        ads.SetBannerShown(true);
        var failed = rig.Network.Banners.Single();
        ads.SetBannerShown(false);
        rig.Network.Options.FillRate = 1;
        rig.Seconds(4.5f);
        var retried = rig.Network.Banners.Single();
        var whileHidden = (retried.IsLoaded, retried.IsOnScreen, ads.BannerShown.Value);
        ads.SetBannerShown(true);

        Assert.NotSame(failed, retried);
        Assert.Equal((true, false, false), whileHidden);
        Assert.True(retried.IsOnScreen);
    }
}
