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

    /// A caller has asked for this window's answer since it was made.
    private bool _asked;
    /// The answer to a show asked while the window is still at work.
    private IPromise<bool>? _refused;

    /// Still at work for a caller: a second show (a double tap) would otherwise take over the first
    /// one's arguments and result, and the first caller would wait for good.
    private bool AtWork => _asked && !Resolved;

    public override IPromise<bool> Result => _refused ?? base.Result;

    /// While at work, the new caller is answered false at once: no ad of its own was watched.
    public override void CreateNewResultPromise()
    {
        if (AtWork)
        {
            _refused = Promise<bool>.Resolved(false);
            return;
        }
        _refused = null;
        _asked = true;
        base.CreateNewResultPromise();
    }

    public override void SetArgs(Args arguments)
    {
        if (_refused == null) base.SetArgs(arguments);
    }

    /// Hidden from outside before the ad answered: its tries have stopped with the window, so the
    /// caller is answered now and the next show can try again.
    protected override void OnHidden()
    {
        base.OnHidden();
        _refused = null;
        Resolve(false);
    }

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
