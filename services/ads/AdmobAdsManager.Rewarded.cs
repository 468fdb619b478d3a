using Engine;
using Platform.Ads;
using Ulvenca.Core;
using Ulvenca.Utils.UI;

namespace Ulvenca.AdmobAdsManager;

public sealed partial class AdmobAdsManager
{
    private readonly List<RewardedAd> _readyRewardedAds = new();
    private RewardedAd? _loadingRewardedAd;
    private Promise<RewardedShowResult>? _rewardedShowPromise;
    /// The ad of the pending show; reports of any other ad leave that show alone.
    private RewardedAd? _showingRewardedAd;
    private string _currentPlacementId = "";
    private bool _rewardEarned;

    /// Always true without the plugin.
    public bool IsRewardedReady() => _network == null || _readyRewardedAds.Count > 0;

    /// Never rejects.
    public IPromise<RewardedShowResult> ShowRewarded(string placementId)
    {
        OnRewardedAttemptToShow(placementId);
        if (_network == null)
        {
            OnRewardedSuccessfully(placementId);
            return Promise<RewardedShowResult>.Resolved(RewardedShowResult.Success);
        }
        if (_readyRewardedAds.Count == 0)
        {
            TryAddRewardedToCache();
            return Promise<RewardedShowResult>.Resolved(RewardedShowResult.NotReady);
        }
        // One ad on screen at a time: a second caller must not take over the first one's show.
        if (_rewardedShowPromise != null)
        {
            Log("Rewarded ad is already showing.");
            return Promise<RewardedShowResult>.Resolved(RewardedShowResult.NotReady);
        }

        _currentPlacementId = placementId;
        var promise = Promise<RewardedShowResult>.Create();
        promise.Done(result => Log(string.Format("Rewarded ad resolved. Reward earned: {0}", result)));
        _rewardedShowPromise = promise;
        _rewardEarned = false;
        OnRewardedShowStarted(placementId);

        var ad = _readyRewardedAds[0];
        _readyRewardedAds.RemoveAt(0);
        _showingRewardedAd = ad;
        if (!ad.IsLoaded)
        {
            TryResolveRewardedPromise(RewardedShowResult.NotReady);
            return promise;
        }
        try
        {
            IgnoreNextPause();
            ad.Show();
        }
        catch (Exception e)
        {
            Log("Error while trying to show rewarded ad. " + e.Message);
            TryResolveRewardedPromise(RewardedShowResult.Error);
            TryAddRewardedToCache();
            return promise;
        }
        Log(string.Format("Admob Ads Manager: Showing rewarded from cache. Remaining ready ads amount: {0}", _readyRewardedAds.Count));
        TryAddRewardedToCache();
        return promise;
    }

    /// Behind the loading window, which retries while no ad is ready; without a windows manager,
    /// one plain try.
    public IPromise<bool> ShowRewardedWithLoadingWindow(string placementId)
    {
        var windows = App.GetModule<IWindowsManager>();
        if (EngineObject.IsPresent(windows))
        {
            return windows!.Show<AdLoadingWindow, AdLoadingWindow.Args, bool>(
                new AdLoadingWindow.Args { placementId = placementId, adsManager = this });
        }
        Engine.Log.Warning("Cannot show rewarded with loading window. IWindowsManager or AdLoadingWindow not found");
        var watched = Promise<bool>.Create();
        ShowRewarded(placementId).Done(result => watched.Resolve(result == RewardedShowResult.Success));
        return watched;
    }

    private void TryAddRewardedToCache()
    {
        if (_network == null || _readyRewardedAds.Count >= Config.rewardedCacheSize) return;
        var ad = _network.CreateRewardedAd(Units.rewardedAdUnitId);
        _loadingRewardedAd = ad;
        ad.Loaded += OnMainThread(OnRewardedLoaded);
        ad.FailedToLoad += OnMainThread<string>(OnRewardedFailedToLoad);
        ad.Opening += OnMainThread(() => Log("Rewarded ad is opening..."));
        ad.FailedToShow += OnMainThread<string>(message => OnRewardedFailedToShow(ad, message));
        ad.RewardEarned += OnMainThread(() => OnRewardEarned(ad));
        ad.Closed += OnMainThread(() => OnRewardedAdClosed(ad));
        ad.Load(new AdRequest());
        Log(string.Format("Adding rewarded ad to the cache... Current ready ads amount: {0}", _readyRewardedAds.Count));
    }

    // The ad appended is the one asked last, whichever load finished; a show checks it is loaded.
    private void OnRewardedLoaded()
    {
        if (_loadingRewardedAd != null)
        {
            _readyRewardedAds.Add(_loadingRewardedAd);
            _loadingRewardedAd = null;
        }
        TryAddRewardedToCache();
        OnRewardedAdLoaded();
    }

    private void OnRewardedFailedToLoad(string message)
    {
        Log("Admob Ads Manager: Rewarded ad failed to load: " + message);
        _loadingRewardedAd = null;
        OnRewardedError(new RewardedAdErrorArgs(_currentPlacementId, FailedToLoadType, message));
        Timer.WaitForUnscaled(Config.loadDelayAfterLoadingFailure).Done(TryAddRewardedToCache);
    }

    private void OnRewardedFailedToShow(RewardedAd ad, string message)
    {
        Log("Rewarded ad failed to show! " + message);
        // A late report of an earlier ad is no failure of the show on screen.
        if (ad != _showingRewardedAd) return;
        TryResolveRewardedPromise(RewardedShowResult.Error);
        OnRewardedError(new RewardedAdErrorArgs(_currentPlacementId, FailedShowingType, message));
    }

    private void OnRewardEarned(RewardedAd ad)
    {
        Log("Reward earned...");
        if (ad == _showingRewardedAd) _rewardEarned = true;
    }

    private void OnRewardedAdClosed(RewardedAd ad)
    {
        Log(string.Format("Reward ad closed. Reward earned: {0}", _rewardEarned));
        Timer.WaitForNextFrame().Done(() =>
        {
            if (_rewardedShowPromise == null || ad != _showingRewardedAd)
            {
                // Already finished (a failure to show came first); a late finish could end a newer show.
                Log("Reward ad closed, but promise is null!");
                return;
            }
            TryResolveRewardedPromise(_rewardEarned ? RewardedShowResult.Success : RewardedShowResult.Canceled);
        });
    }

    /// At the end of the frame; an earned reward wins over any other outcome. A second finish of
    /// the same show finds nothing pending.
    private void TryResolveRewardedPromise(RewardedShowResult result)
    {
        var show = _rewardedShowPromise;
        Timer.WaitForNextFrame().Done(() =>
        {
            var promise = _rewardedShowPromise;
            if (promise == null || promise != show) return;
            var placementId = _currentPlacementId;
            var earned = _rewardEarned;
            // Cleared first, so a show started by the caller's callback stands.
            _rewardedShowPromise = null;
            _showingRewardedAd = null;
            promise.Resolve(earned ? RewardedShowResult.Success : result);
            OnRewardedClosed(placementId);
            TryAddRewardedToCache();
            if (earned) OnRewardedSuccessfully(placementId);
        });
    }
}
