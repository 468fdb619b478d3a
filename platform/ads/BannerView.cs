namespace Platform.Ads;

/// A banner: it is on screen while it is loaded, visible and not destroyed. It may load again
/// (a refresh). Its events are raised off the main thread.
public sealed class BannerView
{
    internal BannerView(AdNetwork network, string unitId, BannerSize size, BannerPosition position)
    {
        Network = network;
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public event Action? Loaded;

    public event Action<string>? FailedToLoad;

    /// The player opened the banner's ad.
    public event Action? Opening;

    public string UnitId { get; }

    public BannerSize Size { get; }

    public BannerPosition Position { get; }

    public bool IsLoaded => Network.Read(() => LoadedFlag);

    /// Visible from its creation until hidden.
    public bool IsVisible => Network.Read(() => VisibleFlag);

    public bool IsDestroyed => Network.Read(() => DestroyedFlag);

    public bool IsOnScreen => Network.Read(() => LoadedFlag && VisibleFlag && !DestroyedFlag);

    internal AdNetwork Network { get; }

    // Guarded by the network's lock.
    internal bool LoadedFlag { get; set; }

    internal bool VisibleFlag { get; set; } = true;

    internal bool DestroyedFlag { get; set; }

    public void Load(AdRequest request) => Network.Load(this, request);

    public void Show() => Network.SetVisible(this, true);

    public void Hide() => Network.SetVisible(this, false);

    /// Its pending answers are dropped.
    public void Destroy() => Network.Destroy(this);

    /// The player taps the banner: its ad opens when the banner is on screen.
    public void Tap() => Network.Tap(this);

    internal void RaiseLoaded() => Loaded?.Invoke();

    internal void RaiseFailedToLoad(string message) => FailedToLoad?.Invoke(message);

    internal void RaiseOpening() => Opening?.Invoke();
}
