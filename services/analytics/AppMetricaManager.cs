using Engine;
using Ulvenca.Core;

namespace Ulvenca.AppMetricaManager;

/// A back-end that does nothing.
public sealed class AppMetricaManager : BehaviourModule, IAnalyticsManager
{
    [Serialized] private EngineObject? appMetrica = null;

    public EngineObject? AppMetrica => appMetrica;

    public void LogEvent(string eventName, (string, object?)[] args)
    {
    }

    public void LogPurchase(string productId, string currencyCode, decimal price, string transactionId)
    {
    }

    public void LogFirstPurchase(string productId)
    {
    }

    public void LogRewardedVideoStarted(string placementId)
    {
    }

    public void LogFirstAdWatched(string placementId)
    {
    }

    public void LogRewardedVideoSuccess(string placementId)
    {
    }

    public void LogRewardedVideoAttemptToShow(string placementId)
    {
    }

    public void LogInterstitialWatched()
    {
    }

    public void LogRewardedVideoError(string placementId, string errorType, string errorCode)
    {
    }

    public void LogLevelUp(int level)
    {
    }
}
