using Engine;
using Platform.Ads;
using Ulvenca.Core;

namespace Ulvenca.AdmobAdsManager;

/// Rewarded ads, interstitials and one banner from the ad network, with small caches of loaded
/// ads so a show starts at once. The network reports on its own threads; every report is carried
/// to the main thread through the timer's queue before it touches this module.
[Configurable(typeof(AdmobConfig))]
[DependsOnModules(typeof(ITimer))]
public sealed partial class AdmobAdsManager : Module, IAdsManager
{
    private const string FailedToLoadType = "failed_to_load";
    private const string FailedShowingType = "failed_showing";
    private const string InterstitialNotReady = "Interstitial not ready";

    private static readonly Action Noop = () => { };
    private static readonly Action<string> NoopPlacement = _ => { };
    private static readonly Action<RewardedAdErrorArgs> NoopError = _ => { };

    private readonly AdmobConfig.AdsConfig _androidTestConfig = new()
    {
        rewardedAdUnitId = "ca-app-pub-3940256099942544/5224354917",
        interstitialUnitId = "ca-app-pub-3940256099942544/1033173712",
        bannerUnitId = "ca-app-pub-3940256099942544/6300978111",
        bannerPosition = AdBannerPosition.Bottom,
    };

    private readonly StatefulEvent<bool> _bannerShown = new(false);
    private AdmobConfig? _config;
    private ITimer? _timer;
    /// Null without the plugin (inside the editor).
    private AdNetwork? _network;

    public AdmobAdsManager(ModuleConfigLink? configLink) : base(configLink)
    {
    }

    public AdmobAdsManager() : this(null)
    {
    }

    public event Action OnInterstitialWatched = Noop;

    public event Action<string> OnRewardedShowStarted = NoopPlacement;

    public event Action<string> OnRewardedSuccessfully = NoopPlacement;

    public event Action OnRewardedAdLoaded = Noop;

    public event Action<string> OnRewardedClosed = NoopPlacement;

    public event Action<string> OnRewardedAttemptToShow = NoopPlacement;

    public event Action<RewardedAdErrorArgs> OnRewardedError = NoopError;

    public IStatefulEvent<bool> BannerShown => _bannerShown;

    public bool IsBannerEnabled => Config.showBanner;

    private AdmobConfig Config
    {
        get
        {
            if (_config) return _config!;
            var config = GetModuleConfig<AdmobConfig>();
            _config = config ? config : new AdmobConfig();
            return _config!;
        }
    }

    private AdmobConfig.AdsConfig Units => Config.useTestAds ? _androidTestConfig : Config.androidConfig;

    private ITimer Timer => _timer!;

    protected override IPromise GetInitPromise()
    {
        _timer = App.Timer;
        if (_timer == null) return Promise.Rejected(new InvalidOperationException("Admob Ads Manager: no timer module"));
        if (AppHost.IsEditor) return Promise.Resolved();
        _network = AdNetwork.Shared;
        _network.Initialize(OnMainThread(() => Log("Admob adapters fully initialized")));
        TryAddRewardedToCache();
        TryAddInterstitialToCache();
        return Promise.Resolved();
    }

    private void IgnoreNextPause()
    {
        var boot = App.Boot;
        if (EngineObject.IsPresent(boot)) boot!.IgnoreNextPauseEvent();
    }

    private Action OnMainThread(Action handler) => () => Timer.WaitForMainThread().Done(handler);

    private Action<T> OnMainThread<T>(Action<T> handler) => value => Timer.WaitForMainThread().Done(() => handler(value));
}
