using Engine;
using Ulvenca.Core;

namespace Ulvenca.AnalyticsHub;

/// Forwards the ads module's events, and whatever else is reported, to the back-ends on its
/// child objects, in their order. Its own lines are always written.
public sealed class AnalyticsHub : CompositeModule, IAnalyticsManager
{
    public const string WATCHED_AD = "WatchedAd";
    public const string MADE_PURCHASE = "MadePurchase";

    private IEnumerable<IAnalyticsManager> Backends => GetSubmodules<IAnalyticsManager>();

    public void LogEvent(string eventName, (string, object?)[] args)
    {
        Log.Info("ANALYTICS EVENT: " + eventName);
        foreach (var backend in Backends) backend.LogEvent(eventName, args);
    }

    public void LogPurchase(string productId, string currencyCode, decimal price, string transactionId)
    {
        Log.Info("ANALYTICS PURCHASE EVENT: " + productId);
        FirstTime(MADE_PURCHASE, () => LogFirstPurchase(productId));
        foreach (var backend in Backends) backend.LogPurchase(productId, currencyCode, price, transactionId);
    }

    public void LogFirstPurchase(string productId)
    {
        Log.Info("ANALYTICS FIRST PURCHASE EVENT: " + productId);
        foreach (var backend in Backends) backend.LogFirstPurchase(productId);
    }

    public void LogRewardedVideoStarted(string placementId)
    {
        Log.Info("ANALYTICS REWARDED STARTED: " + placementId);
        foreach (var backend in Backends) backend.LogRewardedVideoStarted(placementId);
    }

    public void LogFirstAdWatched(string placementId)
    {
        Log.Info("ANALYTICS FIRST REWARDED SUCCESS: " + placementId);
        foreach (var backend in Backends) backend.LogFirstAdWatched(placementId);
    }

    public void LogRewardedVideoSuccess(string placementId)
    {
        Log.Info("ANALYTICS REWARDED SUCCESS: " + placementId);
        FirstTime(WATCHED_AD, () => LogFirstAdWatched(placementId));
        foreach (var backend in Backends) backend.LogRewardedVideoSuccess(placementId);
    }

    public void LogRewardedVideoAttemptToShow(string placementId)
    {
        Log.Info("ANALYTICS REWARDED ATTEMPT: " + placementId);
        foreach (var backend in Backends) backend.LogRewardedVideoAttemptToShow(placementId);
    }

    public void LogInterstitialWatched()
    {
        Log.Info("ANALYTICS INTERSTITIAL WATCHED");
        foreach (var backend in Backends) backend.LogInterstitialWatched();
    }

    public void LogRewardedVideoError(string placementId, string errorType, string errorCode)
    {
        Log.Info("ANALYTICS REWARDED ERROR: " + placementId);
        foreach (var backend in Backends) backend.LogRewardedVideoError(placementId, errorType, errorCode);
    }

    public void LogLevelUp(int level)
    {
        Log.Info(string.Format("ANALYTICS LEVEL UP: {0}", level));
        foreach (var backend in Backends) backend.LogLevelUp(level);
    }

    protected override void OnInit()
    {
        var ads = App.GetModule<IAdsManager>();
        if (!EngineObject.IsPresent(ads)) return;
        ads!.OnRewardedShowStarted += LogRewardedVideoStarted;
        ads.OnRewardedSuccessfully += LogRewardedVideoSuccess;
        ads.OnRewardedAttemptToShow += LogRewardedVideoAttemptToShow;
        ads.OnInterstitialWatched += LogInterstitialWatched;
        ads.OnRewardedError += error => LogRewardedVideoError(error.placementId, error.errorType, error.errorMessage);
    }

    /// Once per installation: the flag lives in the preference store and is saved at once.
    private static void FirstTime(string flag, Action report)
    {
        if (Preferences.HasKey(flag)) return;
        report();
        Preferences.SetInt(flag, 1);
        Preferences.Save();
    }
}
