/*
 * Lets a test decide how ads end without showing one. The supported show calls write the kind and
 * the placement id to one shared list, so the order across both kinds can be asserted, and return
 * a promise that is already settled. The events have empty accessors: handlers are dropped, and
 * code under test learns outcomes from the promises alone.
 */
using Ulvenca.Core;

namespace Sdk.Tests.Doubles;

/// Ads whose outcomes a test chooses; records what was shown.
public sealed class FakeAds : Module, IAdsManager
{
    private readonly StatefulEvent<bool> _bannerShown = new(false);

    public Queue<bool> RewardedResults { get; } = new();

    public bool InterstitialSucceeds { get; set; } = true;

    public List<string> Shown { get; } = new();

    public IStatefulEvent<bool> BannerShown => _bannerShown;

    public event Action<string> OnRewardedShowStarted { add { } remove { } }
    public event Action OnRewardedAdLoaded { add { } remove { } }
    public event Action<string> OnRewardedSuccessfully { add { } remove { } }
    public event Action<string> OnRewardedClosed { add { } remove { } }
    public event Action<string> OnRewardedAttemptToShow { add { } remove { } }
    public event Action<RewardedAdErrorArgs> OnRewardedError { add { } remove { } }
    public event Action OnInterstitialWatched { add { } remove { } }

    public bool IsBannerEnabled => true;

    public bool IsRewardedReady() => true;

    public bool IsInterstitialReady() => true;

    public void SetBannerShown(bool shown) => _bannerShown.SetValue(shown);

    public IPromise<RewardedShowResult> ShowRewarded(string placementId) => throw new NotSupportedException();

    public IPromise<bool> ShowRewardedWithLoadingWindow(string placementId)
    {
        Shown.Add("rewarded " + placementId);
        // With nothing queued the count check stops short of Dequeue, so an unprepared rewarded ad
        // ends as false instead of throwing.
        return Promise<bool>.Resolved(RewardedResults.Count > 0 && RewardedResults.Dequeue());
    }

    public IPromise ShowInterstitial(string placementId)
    {
        Shown.Add("interstitial " + placementId);
        return InterstitialSucceeds ? Promise.Resolved() : Promise.Rejected(new Exception("no fill"));
    }
}
