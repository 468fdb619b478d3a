namespace Platform.Ads;

/// A rewarded ad or an interstitial: loaded once, shown once. Its events are raised off the main
/// thread.
public abstract class FullScreenAd
{
    private protected FullScreenAd(AdNetwork network, string unitId)
    {
        Network = network;
        UnitId = unitId;
    }

    public event Action? Loaded;

    public event Action<string>? FailedToLoad;

    public event Action? Opening;

    public event Action<string>? FailedToShow;

    public event Action? Closed;

    public string UnitId { get; }

    public abstract AdFormat Format { get; }

    /// Loaded and not shown yet.
    public bool IsLoaded => Network.IsLoaded(this);

    internal AdNetwork Network { get; }

    /// Guarded by the network's lock.
    internal AdState State { get; set; }

    /// Once per ad.
    public void Load(AdRequest request) => Network.Load(this, request);

    /// Throws when the ad is not loaded (also when it was shown already).
    public void Show() => Network.Show(this);

    internal void RaiseLoaded() => Loaded?.Invoke();

    internal void RaiseFailedToLoad(string message) => FailedToLoad?.Invoke(message);

    internal void RaiseOpening() => Opening?.Invoke();

    internal void RaiseFailedToShow(string message) => FailedToShow?.Invoke(message);

    /// The end of a show: watched to the end or closed early.
    internal virtual void RaiseEnd(bool watchedToEnd) => Closed?.Invoke();
}
