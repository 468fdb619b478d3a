using System.Diagnostics.CodeAnalysis;
using Platform.Ads;
using Ulvenca.Core;

namespace Ulvenca.AdmobAdsManager;

public sealed partial class AdmobAdsManager
{
    private InterstitialAd? _loadingInterstitialAd;
    private readonly List<InterstitialAd> _loadedInterstitialAds = new();
    private Promise? _interstitialPromise;
    /// The ad of the pending show; reports of any other ad leave that show alone.
    private InterstitialAd? _showingInterstitialAd;

    public bool IsInterstitialReady() => _loadedInterstitialAds.Count > 0;

    /// Resolves when the interstitial is closed; rejects when none can be shown.
    public IPromise ShowInterstitial(string placementId)
    {
        if (_loadedInterstitialAds.Count == 0) return Promise.Rejected(new Exception(InterstitialNotReady));
        // One ad on screen at a time: a second caller must not take over the first one's show.
        if (_interstitialPromise != null)
        {
            Log("Interstitial ad is already showing.");
            return Promise.Rejected(new Exception(InterstitialNotReady));
        }
        try
        {
            IgnoreNextPause();
            var ad = _loadedInterstitialAds[0];
            _loadedInterstitialAds.RemoveAt(0);
            if (ad.IsLoaded)
            {
                ad.Show();
                var promise = Promise.Create();
                _interstitialPromise = promise;
                _showingInterstitialAd = ad;
                TryAddInterstitialToCache();
                return promise;
            }
            Engine.Log.Info("interstitial not yet loaded!");
            TryAddInterstitialToCache();
            return Promise.Rejected(new Exception(InterstitialNotReady));
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e);
            TryAddInterstitialToCache();
            return Promise.Rejected(e);
        }
    }

    private void TryAddInterstitialToCache()
    {
        if (_network == null || _loadedInterstitialAds.Count >= Config.interstitialCacheSize) return;
        var ad = _network.CreateInterstitialAd(Units.interstitialUnitId);
        _loadingInterstitialAd = ad;
        ad.Loaded += OnMainThread(OnInterstitialLoaded);
        ad.Closed += OnMainThread(() => OnInterstitialClosed(ad));
        ad.FailedToLoad += OnMainThread<string>(OnInterstitialFailedToLoad);
        ad.FailedToShow += OnMainThread<string>(message => OnInterstitialFailedToShow(ad, message));
        ad.Load(new AdRequest());
        Log(string.Format("Admob Ads Manager: Adding interstitial ad to the cache... Current cache size: {0}", _loadedInterstitialAds.Count));
    }

    // Unlike the rewarded cache, a finished load does not start the next one.
    private void OnInterstitialLoaded()
    {
        if (_loadingInterstitialAd == null) return;
        _loadedInterstitialAds.Add(_loadingInterstitialAd);
        _loadingInterstitialAd = null;
        Log(string.Format("Admob Ads Manager: Loaded interstitial. Cache size: {0}", _loadedInterstitialAds.Count));
    }

    private void OnInterstitialFailedToLoad(string message)
    {
        Log("Admob Ads Manager: Failed to load interstitial ad: " + message);
        Timer.WaitForUnscaled(Config.loadDelayAfterLoadingFailure).Done(TryAddInterstitialToCache);
    }

    private void OnInterstitialClosed(InterstitialAd ad) =>
        Timer.WaitForNextFrame().Done(() =>
        {
            if (!TakeShow(ad, out var promise))
            {
                Log("Interstitial closed, but it is not the one showing");
                return;
            }
            promise.Resolve();
            OnInterstitialWatched();
            TryAddInterstitialToCache();
        });

    // Without this the show would stay pending for good, and so would a rewarded ad waiting on it.
    private void OnInterstitialFailedToShow(InterstitialAd ad, string message)
    {
        Log("Admob Ads Manager: Interstitial failed to show: " + message);
        if (TakeShow(ad, out var promise)) promise.Reject(new Exception(message));
    }

    /// Ends the pending show when it is this ad's; cleared first, so a show started by the caller's
    /// callback stands.
    private bool TakeShow(InterstitialAd ad, [NotNullWhen(true)] out Promise? promise)
    {
        promise = _interstitialPromise;
        if (promise == null || ad != _showingInterstitialAd) return false;
        _interstitialPromise = null;
        _showingInterstitialAd = null;
        return true;
    }
}
