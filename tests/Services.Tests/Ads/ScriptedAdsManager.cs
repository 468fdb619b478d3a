using Ulvenca.Core;

namespace Services.Tests.Ads;

/// An ad manager whose readiness a test sets; it notes what it was asked and raises its events on demand.
internal sealed class ScriptedAdsManager : Module, IAdsManager
{
    public event Action<string> OnRewardedShowStarted = _ => { };

    public event Action OnRewardedAdLoaded = () => { };

    public event Action<string> OnRewardedSuccessfully = _ => { };

    public event Action<string> OnRewardedClosed = _ => { };

    public event Action<string> OnRewardedAttemptToShow = _ => { };

    public event Action<RewardedAdErrorArgs> OnRewardedError = _ => { };

    public event Action OnInterstitialWatched = () => { };

    public StatefulEvent<bool> Banner { get; } = new(false);

    public IStatefulEvent<bool> BannerShown => Banner;

    public bool RewardedReady { get; set; }

    public bool InterstitialReady { get; set; }

    public bool BannerEnabled { get; set; }

    public bool IsBannerEnabled => BannerEnabled;

    public List<string> Calls { get; } = [];

    public bool IsRewardedReady() => RewardedReady;

    public bool IsInterstitialReady() => InterstitialReady;

    public void SetBannerShown(bool shown) => Calls.Add("banner:" + shown);

    public IPromise<RewardedShowResult> ShowRewarded(string placementId)
    {
        Calls.Add("rewarded:" + placementId);
        return Promise<RewardedShowResult>.Resolved(RewardedShowResult.Success);
    }

    public IPromise<bool> ShowRewardedWithLoadingWindow(string placementId)
    {
        Calls.Add("window:" + placementId);
        return Promise<bool>.Resolved(true);
    }

    public IPromise ShowInterstitial(string placementId)
    {
        Calls.Add("interstitial:" + placementId);
        return Promise.Resolved();
    }

    public void RaiseAll(string placementId)
    {
        OnRewardedAttemptToShow(placementId);
        OnRewardedShowStarted(placementId);
        OnRewardedAdLoaded();
        OnRewardedClosed(placementId);
        OnRewardedSuccessfully(placementId);
        OnRewardedError(new RewardedAdErrorArgs(placementId, "failed_showing", "boom"));
        OnInterstitialWatched();
    }
}
