/*
 * Carries out what a BannerView asks, changing its flags under the network's lock. Load and Tap
 * schedule a step for Tick, which looks at DestroyedFlag again and returns the event to raise.
 * Hiding and destroying take effect at once.
 */
namespace Platform.Ads;

public sealed partial class AdNetwork
{
    internal void Load(BannerView banner, AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        _thread.Ensure();
        lock (_lock)
        {
            if (banner.DestroyedFlag) throw new ObjectDisposedException(nameof(BannerView));
            Record(AdFormat.Banner, AdCall.Load, banner.UnitId);
            // Drawn even for an empty unit id, so later draws of a seeded run don't shift.
            var filled = Draw(Options.FillRate);
            var error = banner.UnitId.Length == 0 ? InvalidUnitIdError : filled ? null : NoFillError;
            Schedule(Options.LoadLatency, () =>
            {
                if (banner.DestroyedFlag) return null;
                // A refresh that fails clears the flag too, taking a loaded banner off screen.
                banner.LoadedFlag = error == null;
                if (error != null) return () => banner.RaiseFailedToLoad(error);
                return banner.RaiseLoaded;
            });
        }
    }

    internal void SetVisible(BannerView banner, bool visible)
    {
        lock (_lock) banner.VisibleFlag = visible;
    }

    internal void Destroy(BannerView banner)
    {
        lock (_lock) banner.DestroyedFlag = true;
    }

    internal void Tap(BannerView banner)
    {
        _thread.Ensure();
        lock (_lock)
        {
            if (!banner.LoadedFlag || !banner.VisibleFlag || banner.DestroyedFlag) return;
            Schedule(0f, () => banner.DestroyedFlag ? null : banner.RaiseOpening);
        }
    }
}
