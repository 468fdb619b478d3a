using System.Diagnostics.CodeAnalysis;
using Engine;

namespace Platform.Ads;

/// Stand-in for the ad network's plugin: rewarded ads, interstitials and banners that fill, fail
/// and play as the options say. Answers come after the configured latency of the engine's real time
/// and are raised off the main thread; calls may come from any thread.
public sealed partial class AdNetwork
{
    public const string NoFillError = "No fill";
    public const string InvalidUnitIdError = "Invalid ad unit id";
    public const string ShowFailedError = "The ad failed to show";

    private static readonly Lock SharedGate = new();
    private static AdNetwork? _shared;

    private readonly Lock _lock = new();
    private readonly PluginThread _thread;
    private readonly Random _random;
    private readonly List<Scheduled> _schedule = new();
    private readonly List<AdRecord> _records = new();
    private readonly List<BannerView> _banners = new();
    private long _order;
    private bool _initialized;

    public AdNetwork(AdNetworkOptions? options = null)
    {
        Options = options ?? new AdNetworkOptions();
        _random = new Random(Options.Seed);
        _thread = new PluginThread("AdNetwork", Tick);
    }

    /// The network the application talks to; the host may replace it before the application boots.
    /// Setting null drops it; the next use makes one with the default options.
    [AllowNull]
    public static AdNetwork Shared
    {
        get
        {
            lock (SharedGate) return _shared ??= new AdNetwork();
        }
        set
        {
            lock (SharedGate) _shared = value;
        }
    }

    public AdNetworkOptions Options { get; }

    public bool IsInitialized => Read(() => _initialized);

    /// Every load and show asked for, in order.
    public IReadOnlyList<AdRecord> Records => Read(() => _records.ToArray());

    /// The banners not destroyed, oldest first.
    public IReadOnlyList<BannerView> Banners => Read(() => _banners.Where(banner => !banner.DestroyedFlag).ToArray());

    /// The completion is raised off the main thread at the next frame.
    public void Initialize(Action? completed)
    {
        _thread.Ensure();
        lock (_lock)
        {
            Schedule(0f, () =>
            {
                _initialized = true;
                return completed;
            });
        }
    }

    public RewardedAd CreateRewardedAd(string unitId) => new(this, unitId ?? "");

    public InterstitialAd CreateInterstitialAd(string unitId) => new(this, unitId ?? "");

    public BannerView CreateBanner(string unitId, BannerSize size, BannerPosition position)
    {
        var banner = new BannerView(this, unitId ?? "", size, position);
        lock (_lock) _banners.Add(banner);
        return banner;
    }

    internal T Read<T>(Func<T> read)
    {
        lock (_lock) return read();
    }

    /// Main thread, each frame: takes what is due under the lock, then raises it off the main thread.
    private void Tick()
    {
        var now = Time.RealtimeSinceStartup;
        List<Action>? due = null;
        lock (_lock)
        {
            while (_schedule.Count > 0 && _schedule[0].Due <= now)
            {
                var next = _schedule[0];
                _schedule.RemoveAt(0);
                var raise = next.Fire();
                if (raise != null) (due ??= new List<Action>()).Add(raise);
            }
        }
        if (due != null) EventThread.Raise(due);
    }

    /// Under the lock. The fire step changes the ads' state under the lock and gives the event to
    /// raise, or null when there is none any more.
    private void Schedule(float delay, Func<Action?> fire)
    {
        var due = Time.RealtimeSinceStartup + Math.Max(0f, delay);
        var index = _schedule.Count;
        while (index > 0 && _schedule[index - 1].Due > due) index--;
        _schedule.Insert(index, new Scheduled(due, _order++, fire));
    }

    /// Under the lock; one draw per call, whatever the rate, so a seed gives the same run.
    private bool Draw(double rate) => _random.NextDouble() < rate;

    private void Record(AdFormat format, AdCall call, string unitId) =>
        _records.Add(new AdRecord(Time.RealtimeSinceStartup, format, call, unitId));

    private readonly record struct Scheduled(float Due, long Order, Func<Action?> Fire);
}
