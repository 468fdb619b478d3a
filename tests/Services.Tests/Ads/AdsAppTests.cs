using Engine;
using Platform.Ads;
using Ulvenca.AdmobAdsManager;
using Ulvenca.AdsMediator;
using Ulvenca.Core;
using Ulvenca.Services;
using Ulvenca.UI;
using Ulvenca.Utils.UI;
using Ulvenca.Windows;

namespace Services.Tests.Ads;

/// The mediator over the AdMob manager in a booted application with the windows manager,
/// configured by asset files.
[Collection(StaticStateCollection.Name)]
public sealed class AdsAppTests : IDisposable
{
    private readonly AdsRig _rig = new();

    public AdsAppTests()
    {
        UiRegistry.Register();
        ServicesRegistry.Register();
        AssetClasses.Register<BootConfig>();
        AssetClasses.Register<AdsManifest>();
        var resources = _rig.World.Resources;
        resources.AddFolder(Path.Combine(AppContext.BaseDirectory, "Resources", "Ads"));
        WindowsManagerTemplate.Register(resources);
        StandardWindowTemplates.Register(resources);
    }

    public void Dispose()
    {
        BootedApp.Unload();
        _rig.Dispose();
    }

    private AdsMediator Boot()
    {
        var booted = _rig.Run(AppBoot.BootUp<AdsBoot>());
        Assert.True(booted.Done);
        return Assert.IsType<AdsMediator>(BootedApp.Main.GetModule<IAdsManager>());
    }

    [Fact]
    public void A_rewarded_ad_plays_behind_the_loading_window_and_reports_the_reward_through_the_mediator()
    {
        var ads = Boot();
        _rig.Listen(ads);
        var windows = BootedApp.Main.WindowsManager!;
        while (!ads.IsRewardedReady()) _rig.Steps(1);

        var watched = ads.ShowRewardedWithLoadingWindow("triple_coins");
        while (_rig.Shows(AdFormat.Rewarded) == 0) _rig.Steps(1);
        var during = (windows.GetTopWindow(), windows.GetWindow<AdLoadingWindow>()!.IsShown);
        var result = _rig.Run(watched);
        _rig.Seconds(1);

        Assert.IsType<AdmobAdsManager>(Assert.Single(ads.Managers));
        Assert.IsType<AdLoadingWindow>(during.Item1);
        Assert.True(during.IsShown);
        Assert.True(result.Value);
        Assert.False(windows.GetWindow<AdLoadingWindow>()!.IsShown);
        Assert.Equal("attempt:triple_coins,started:triple_coins,closed:triple_coins,success:triple_coins", _rig.Shows());
        Assert.Equal(["asset-rewarded"], _rig.Network.Records.Where(r => r.Format == AdFormat.Rewarded).Select(r => r.UnitId).Distinct());
    }

    [Fact]
    public void The_pause_a_full_screen_ad_causes_is_not_reported_but_a_later_one_is()
    {
        var ads = Boot();
        var pauses = 0;
        BootedApp.Main.Boot!.OnPaused += () => pauses++;
        while (!ads.IsInterstitialReady()) _rig.Steps(1);

        var show = ads.ShowInterstitial("level_end");
        _rig.Steps(2);
        _rig.World.SendPause(true);
        _rig.World.SendPause(false);
        var closed = _rig.Run(show);
        var duringAd = pauses;
        _rig.Seconds(1);
        _rig.World.SendPause(true);

        Assert.True(closed.Done);
        Assert.Null(closed.Error);
        Assert.Equal(0, duringAd);
        Assert.Equal(1, pauses);
    }

    [Fact]
    public void The_banner_asked_of_the_mediator_shows_at_the_configured_place_and_its_state_comes_back()
    {
        var ads = Boot();

        ads.SetBannerShown(true);
        _rig.Seconds(1);

        var banner = Assert.Single(_rig.Network.Banners);
        Assert.True(banner.IsOnScreen);
        Assert.Equal(("asset-banner", BannerPosition.Top), (banner.UnitId, banner.Position));
        Assert.True(ads.BannerShown.Value);
        Assert.True(ads.IsBannerEnabled);
        Assert.Empty(_rig.Lines(LogLevel.Error));
    }
}
