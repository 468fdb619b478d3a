using Ulvenca.Core;

namespace Ulvenca.AdsMediator;

/// The application's ads module: ad managers created one after another from the configuration,
/// asked in priority order for a ready ad, their events and banner state merged into its own.
[Configurable(typeof(AdsMediatorConfig))]
public sealed class AdsMediator : Module, IAdsManager
{
    private static readonly Action Noop = () => { };
    private static readonly Action<string> NoopPlacement = _ => { };
    private static readonly Action<RewardedAdErrorArgs> NoopError = _ => { };

    private readonly StatefulEvent<bool> _bannerShown = new(false);
    private readonly List<IAdsManager> _managers = new();
    private AdsMediatorConfig? _config;

    public AdsMediator(ModuleConfigLink? configLink) : base(configLink)
    {
    }

    public AdsMediator() : this(null)
    {
    }

    public event Action<string> OnRewardedShowStarted = NoopPlacement;

    public event Action OnRewardedAdLoaded = Noop;

    public event Action<string> OnRewardedSuccessfully = NoopPlacement;

    public event Action<string> OnRewardedClosed = NoopPlacement;

    public event Action<string> OnRewardedAttemptToShow = NoopPlacement;

    public event Action<RewardedAdErrorArgs> OnRewardedError = NoopError;

    public event Action OnInterstitialWatched = Noop;

    public IStatefulEvent<bool> BannerShown => _bannerShown;

    public bool IsBannerEnabled => First(manager => manager.IsBannerEnabled) != null;

    /// In configuration order.
    internal IReadOnlyList<IAdsManager> Managers => _managers;

    public bool IsRewardedReady() => First(manager => manager.IsRewardedReady()) != null;

    public bool IsInterstitialReady() => First(manager => manager.IsInterstitialReady()) != null;

    public void SetBannerShown(bool shown)
    {
        if (_managers.Count > 0) _managers[0].SetBannerShown(shown);
    }

    public IPromise<RewardedShowResult> ShowRewarded(string placementId)
    {
        var ready = First(manager => manager.IsRewardedReady());
        return ready != null ? ready.ShowRewarded(placementId) : Promise<RewardedShowResult>.Resolved(RewardedShowResult.NotReady);
    }

    public IPromise ShowInterstitial(string placementId)
    {
        var ready = First(manager => manager.IsInterstitialReady());
        return ready != null ? ready.ShowInterstitial(placementId) : Promise.Rejected(new Exception("Interstitial not ready"));
    }

    /// Without a ready manager the first one's loading window waits for an ad.
    public IPromise<bool> ShowRewardedWithLoadingWindow(string placementId)
    {
        var manager = First(ready => ready.IsRewardedReady());
        if (manager == null && _managers.Count > 0) manager = _managers[0];
        return manager != null ? manager.ShowRewardedWithLoadingWindow(placementId) : Promise<bool>.Resolved(false);
    }

    /// Asked in order, stopping at the first yes.
    private IAdsManager? First(Func<IAdsManager, bool> ready)
    {
        foreach (var manager in _managers)
        {
            if (ready(manager)) return manager;
        }
        return null;
    }

    protected override IPromise GetInitPromise()
    {
        _config = GetModuleConfig<AdsMediatorConfig>();
        var promise = Promise.Create();
        CreateManager(0, promise);
        return promise;
    }

    /// Strictly one after another; an entry that yields no ad manager is skipped, so the chain
    /// always reaches its end.
    private void CreateManager(int index, Promise promise)
    {
        var links = _config ? _config!.adManagers : null;
        if (links == null || index >= links.Count)
        {
            promise.Resolve();
            return;
        }
        var link = links[index];
        if (link != null && link.ImplementationType == typeof(AdsMediator))
        {
            // The mediator's own entry would wait for this very start-up.
            LogError(string.Format("Ad manager {0} skipped: the mediator cannot mediate itself", index));
            CreateManager(index + 1, promise);
            return;
        }
        App.CreateModule(link).Then(
            module =>
            {
                if (module is IAdsManager manager) Add(manager);
                else LogError(string.Format("Ad manager {0} skipped: {1} is no IAdsManager", index, module));
                CreateManager(index + 1, promise);
            },
            e =>
            {
                LogError(string.Format("Ad manager {0} skipped: {1}", index, e.Message));
                CreateManager(index + 1, promise);
            });
    }

    private void Add(IAdsManager manager)
    {
        manager.BannerShown.OnValueChanged += _bannerShown.SetValue;
        manager.OnRewardedShowStarted += placement => OnRewardedShowStarted(placement);
        manager.OnRewardedAdLoaded += () => OnRewardedAdLoaded();
        manager.OnRewardedSuccessfully += placement => OnRewardedSuccessfully(placement);
        manager.OnRewardedClosed += placement => OnRewardedClosed(placement);
        manager.OnRewardedAttemptToShow += placement => OnRewardedAttemptToShow(placement);
        manager.OnRewardedError += error => OnRewardedError(error);
        manager.OnInterstitialWatched += () => OnInterstitialWatched();
        _managers.Add(manager);
    }
}
