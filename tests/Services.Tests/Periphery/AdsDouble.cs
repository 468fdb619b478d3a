/*
 * Plays the ads module for tests: small methods raise its events synchronously, while the queries
 * and show calls give fixed answers meaning that no ad is available. The events that can be raised
 * start with an empty handler, so raising one without subscribers does not throw.
 */
using Ulvenca.Core;

namespace Services.Tests.Periphery;

/// Raises the ads module's events when a test says so.
internal sealed class AdsDouble : Module, IAdsManager
{
    public IStatefulEvent<bool> BannerShown { get; } = new StatefulEvent<bool>(false);

    public bool IsBannerEnabled => false;

    public event Action<string> OnRewardedShowStarted = _ => { };

    /// <summary>
    /// Empty accessors accept a subscription and drop it, so a handler added here is never called.
    /// </summary>
    public event Action OnRewardedAdLoaded { add { } remove { } }

    public event Action<string> OnRewardedSuccessfully = _ => { };

    public event Action<string> OnRewardedClosed { add { } remove { } }

    public event Action<string> OnRewardedAttemptToShow = _ => { };

    public event Action<RewardedAdErrorArgs> OnRewardedError = _ => { };

    public event Action OnInterstitialWatched = () => { };

    public void Started(string placement) => OnRewardedShowStarted(placement);

    public void Rewarded(string placement) => OnRewardedSuccessfully(placement);

    public void Attempted(string placement) => OnRewardedAttemptToShow(placement);

    public void Failed(RewardedAdErrorArgs error) => OnRewardedError(error);

    public void InterstitialClosed() => OnInterstitialWatched();

    public bool IsRewardedReady() => false;

    public void SetBannerShown(bool shown)
    {
    }

    public IPromise<RewardedShowResult> ShowRewarded(string placementId) => Promise<RewardedShowResult>.Resolved(RewardedShowResult.NotReady);

    public IPromise<bool> ShowRewardedWithLoadingWindow(string placementId) => Promise<bool>.Resolved(false);

    /// <summary>
    /// A promise without a value cannot carry a "not shown" result as the two rewarded calls do, so
    /// the caller gets a rejection.
    /// </summary>
    public IPromise ShowInterstitial(string placementId) => Promise.Rejected(new InvalidOperationException("no interstitial"));

    public bool IsInterstitialReady() => false;
}
