/*
 * Moves a rewarded ad or interstitial through its states under the network's lock. Load takes it
 * from New through Loading to Loaded or FailedToLoad, and Show from Loaded through Showing to
 * Done, or straight to Done on failure. Their scheduled steps run in Tick, which raises the
 * returned events after releasing the lock.
 */
namespace Platform.Ads;

public sealed partial class AdNetwork
{
    internal bool IsLoaded(FullScreenAd ad)
    {
        lock (_lock) return ad.State == AdState.Loaded;
    }

    internal void Load(FullScreenAd ad, AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        _thread.Ensure();
        lock (_lock)
        {
            if (ad.State != AdState.New) throw new InvalidOperationException("An ad loads once; make a new one.");
            ad.State = AdState.Loading;
            Record(ad.Format, AdCall.Load, ad.UnitId);
            var filled = Draw(Options.FillRate);
            var error = ad.UnitId.Length == 0 ? InvalidUnitIdError : filled ? null : NoFillError;
            Schedule(Options.LoadLatency, () =>
            {
                if (error != null)
                {
                    ad.State = AdState.FailedToLoad;
                    return () => ad.RaiseFailedToLoad(error);
                }
                ad.State = AdState.Loaded;
                return ad.RaiseLoaded;
            });
        }
    }

    internal void Show(FullScreenAd ad)
    {
        _thread.Ensure();
        lock (_lock)
        {
            if (ad.State != AdState.Loaded) throw new InvalidOperationException("The ad is not loaded.");
            Record(ad.Format, AdCall.Show, ad.UnitId);
            if (Draw(Options.ShowFailureRate))
            {
                ad.State = AdState.Done;
                // The outer lambda runs under the lock; the inner one it returns is raised outside
                // it.
                Schedule(0f, () => () => ad.RaiseFailedToShow(ShowFailedError));
                return;
            }
            ad.State = AdState.Showing;
            // Scheduled before the end: equal due times keep their order, so Opening precedes
            // Closed even at zero duration.
            Schedule(0f, () => ad.RaiseOpening);
            var watched = Options.Viewer == ViewerChoice.WatchToEnd;
            // With an AdDuration of 1, an early close comes after 0.5 s.
            var duration = watched ? Options.AdDuration : Options.AdDuration / 2f;
            Schedule(duration, () =>
            {
                ad.State = AdState.Done;
                return () => ad.RaiseEnd(watched);
            });
        }
    }
}
