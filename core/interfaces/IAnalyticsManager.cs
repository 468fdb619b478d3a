namespace Ulvenca.Core;

/// Purchase, level and ad events for the analytics back-ends.
public interface IAnalyticsManager : IModule
{
    void LogEvent(string eventName, (string, object?)[] args);

    void LogPurchase(string productId, string currencyCode, decimal price, string transactionId);

    void LogFirstPurchase(string productId);

    void LogRewardedVideoStarted(string placementId);

    void LogFirstAdWatched(string placementId);

    void LogRewardedVideoSuccess(string placementId);

    void LogRewardedVideoAttemptToShow(string placementId);

    void LogInterstitialWatched();

    void LogRewardedVideoError(string placementId, string errorType, string errorCode);

    void LogLevelUp(int level);
}
