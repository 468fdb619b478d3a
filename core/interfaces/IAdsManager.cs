namespace Ulvenca.Core;

/// Rewarded, interstitial and banner ads. Placement ids name the place in the game that asks.
public interface IAdsManager : IModule
{
    /// The requested banner state.
    IStatefulEvent<bool> BannerShown { get; }

    event Action<string> OnRewardedShowStarted;

    event Action OnRewardedAdLoaded;

    event Action<string> OnRewardedSuccessfully;

    /// Raised when a rewarded show ended, whatever the outcome.
    event Action<string> OnRewardedClosed;

    event Action<string> OnRewardedAttemptToShow;

    event Action<RewardedAdErrorArgs> OnRewardedError;

    event Action OnInterstitialWatched;

    bool IsRewardedReady();

    void SetBannerShown(bool shown);

    /// Never rejects.
    IPromise<RewardedShowResult> ShowRewarded(string placementId);

    /// True when the reward was earned.
    IPromise<bool> ShowRewardedWithLoadingWindow(string placementId);

    /// Resolves when the interstitial is closed, rejects when none can be shown.
    IPromise ShowInterstitial(string placementId);

    bool IsInterstitialReady();

    bool IsBannerEnabled { get; }
}
