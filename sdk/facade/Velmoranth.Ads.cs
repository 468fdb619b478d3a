using Engine;
using Ulvenca.Core;

namespace VelmoranthSDK;

/// Ads under the interstitial frequency rules. Without an ads module there are no ads: rewarded ads
/// fail, interstitials reject and the banner stays hidden.
public static partial class Velmoranth
{
    internal const string DefaultPlacement = "general_ad";
    internal const string AdsRemovedError = "Ads are removed!";
    internal const string NoAdsError = "Ads are not available: there is no ads module.";

    private static int _interstitialAfterRewardRefusedCounter;
    private static int _interstitialAfterRewardWatchedCounter;
    private static Func<bool>? _adsAreRemoved;

    public static IStatefulEvent<bool> IsBannerShown
    {
        get
        {
            var ads = Main.Ads;
            return EngineObject.IsPresent(ads) ? ads!.BannerShown : new StatefulEvent<bool>(false);
        }
    }

    public static bool IsRewardedReady()
    {
        var ads = Main.Ads;
        return EngineObject.IsPresent(ads) && ads!.IsRewardedReady();
    }

    /// The rewarded ad's success. When asked, an interstitial follows every so many results
    /// (successful or not); the promise waits for it.
    public static IPromise<bool> ShowRewardedAd(string? placement = null, bool showInterstitialAfter = false)
    {
        placement ??= DefaultPlacement;
        var promise = Promise<bool>.Create();
        var ads = Main.Ads;
        if (!EngineObject.IsPresent(ads))
        {
            promise.Resolve(false);
            return promise;
        }
        var rules = Rules();
        ads!.ShowRewardedWithLoadingWindow(placement).Then(
            success => AfterRewarded(promise, placement, success, showInterstitialAfter, rules.adFrequencyAfterRewardedAd),
            _ => AfterRewarded(promise, placement, false, showInterstitialAfter, rules.adFrequencyAfterRewardedAd));
        return promise;
    }

    public static IPromise ShowInterstitial(string? placement = null)
    {
        placement ??= DefaultPlacement;
        if (AdsRemoved()) return Promise.Rejected(new Exception(AdsRemovedError));
        var ads = Main.Ads;
        return EngineObject.IsPresent(ads) ? ads!.ShowInterstitial(placement) : Promise.Rejected(new InvalidOperationException(NoAdsError));
    }

    /// Shows an interstitial on every n-th call; the calls in between reject with the count.
    public static IPromise ShowInterstitialAfterRewardedAdRefused(string? placement = null)
    {
        var frequency = Rules().adFrequencyAfterRewardedAdRefused;
        if (frequency <= 0) return Promise.Rejected(new Exception("Frequency counter is zero. Skipping..."));
        _interstitialAfterRewardRefusedCounter++;
        if (_interstitialAfterRewardRefusedCounter < frequency)
        {
            return Promise.Rejected(new Exception(string.Format("Frequency counter is in progress. {0}/{1}. Skipping...",
                _interstitialAfterRewardRefusedCounter, frequency)));
        }
        var promise = Promise.Create();
        // A failed show keeps the counter, so the next call tries again.
        ShowInterstitial(placement).Then(
            () =>
            {
                _interstitialAfterRewardRefusedCounter = 0;
                promise.Resolve();
            },
            e => promise.Reject(e));
        return promise;
    }

    /// Removed ads keep the banner hidden whatever is asked.
    public static void SetBannerShown(bool shown)
    {
        var ads = Main.Ads;
        if (!EngineObject.IsPresent(ads)) return;
        ads!.SetBannerShown(!AdsRemoved() && shown);
    }

    /// Rewarded ads are not affected.
    public static void SetAdsRemoved(Func<bool> adsAreRemoved)
    {
        _adsAreRemoved = adsAreRemoved;
        if (AdsRemoved()) SetBannerShown(false);
    }

    private static void AfterRewarded(Promise<bool> promise, string placement, bool success, bool showInterstitialAfter, int frequency)
    {
        if (!showInterstitialAfter || frequency <= 0)
        {
            promise.Resolve(success);
            return;
        }
        _interstitialAfterRewardWatchedCounter++;
        if (_interstitialAfterRewardWatchedCounter < frequency)
        {
            promise.Resolve(success);
            return;
        }
        // Only a shown interstitial restarts the count; a failed one is tried again next time.
        ShowInterstitial(placement).Then(
            () =>
            {
                _interstitialAfterRewardWatchedCounter = 0;
                promise.Resolve(success);
            },
            _ => promise.Resolve(success));
    }

    /// The custom rules for a listed wallet country (exact text), else the default ones.
    private static VelmoranthConfig.InterstitialsConfig Rules()
    {
        var config = Config;
        var wallet = Main.Wallet;
        var country = EngineObject.IsPresent(wallet) ? wallet!.Country : null;
        return country != null && config.customCountries != null && config.customCountries.Contains(country, StringComparer.Ordinal)
            ? config.customInterstitialsConfig
            : config.defaultInterstitialsConfig;
    }

    private static bool AdsRemoved() => _adsAreRemoved != null && _adsAreRemoved();
}
