using System.Collections;
using Engine;
using Ulvenca.Core;
using Ulvenca.Windows;

namespace Ulvenca.Utils.UI;

/// Shows a rewarded ad, trying again a few times while none is ready, and answers whether the
/// ad was watched to the reward.
public sealed partial class AdLoadingWindow : WindowWithArgsAndResult<AdLoadingWindow.Args, bool>
{
    [NonSerialized] public int attemptsCounter;

    protected override void OnShown()
    {
        base.OnShown();
        if (ArgumentsMissing())
        {
            Hide();
            Resolve(false);
            return;
        }
        attemptsCounter = Arguments.attemptsCount;
        StartRoutine(Try(0f));
    }

    private IEnumerator Try(float delay)
    {
        yield return new WaitRealSeconds(delay);
        var ads = Arguments.adsManager;
        if (ads == null)
        {
            OnResult(RewardedShowResult.Error);
            yield break;
        }
        ads.ShowRewarded(Arguments.placementId).Done(OnResult);
    }

    private void OnResult(RewardedShowResult result)
    {
        if (Resolved) return;
        switch (result)
        {
            case RewardedShowResult.Canceled:
                Hide();
                Resolve(false);
                break;
            case RewardedShowResult.Success:
                Hide();
                Resolve(true);
                break;
            default:
                attemptsCounter--;
                if (attemptsCounter >= 0)
                {
                    StartRoutine(Try(Arguments.delayBetweenAttempts));
                    return;
                }
                Hide();
                var app = App.Core;
                var windows = app == null ? null : app.WindowsManager;
                if (windows != null) windows.Show<PopUpWindow, string>("generic_error");
                Resolve(false);
                break;
        }
    }
}
