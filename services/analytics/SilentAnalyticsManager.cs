using Ulvenca.Core;

namespace Ulvenca.Services;

/// An analytics back-end that sends nothing for an event unless it overrides it.
public abstract class SilentAnalyticsManager : BehaviourModule, IAnalyticsManager
{
    public virtual void LogEvent(string eventName, (string, object?)[] args)
    {
    }

    public virtual void LogPurchase(string productId, string currencyCode, decimal price, string transactionId)
    {
    }

    public virtual void LogFirstPurchase(string productId)
    {
    }

    public virtual void LogRewardedVideoStarted(string placementId)
    {
    }

    public virtual void LogFirstAdWatched(string placementId)
    {
    }

    public virtual void LogRewardedVideoSuccess(string placementId)
    {
    }

    public virtual void LogRewardedVideoAttemptToShow(string placementId)
    {
    }

    public virtual void LogInterstitialWatched()
    {
    }

    public virtual void LogRewardedVideoError(string placementId, string errorType, string errorCode)
    {
    }

    public virtual void LogLevelUp(int level)
    {
    }
}
