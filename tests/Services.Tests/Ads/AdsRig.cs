using Engine;
using Platform.Ads;
using Services.Tests.Cloud;
using Ulvenca.AdmobAdsManager;
using Ulvenca.Core;
using Ulvenca.CoroutineTimer;

namespace Services.Tests.Ads;

/// A fresh world with the simulated network as the shared one, the real timer (noting the threads
/// that hop through it), a boot that notes how many shows the network had when asked to ignore the
/// next pause, and the events of the ads module under test written down as they come.
internal sealed class AdsRig : IDisposable
{
    public const float Frame = 0.02f;

    private readonly ServicesRig _fixture = new();

    public AdsRig(AdNetworkOptions? options = null)
    {
        Network = new AdNetwork(options ?? new AdNetworkOptions());
        AdNetwork.Shared = Network;
        Boot = new RecordingBoot(() => Shows(AdFormat.Rewarded) + Shows(AdFormat.Interstitial));
        var timer = new Node("Timer").AddComponent<CoroutineTimer>();
        Timer = new ThreadNotingTimer(timer);
        App = new ModulesApp(Timer) { Boot = Boot };
        timer.SetUp(App);
        timer.Init();
    }

    public World World => _fixture.World;

    public AdNetwork Network { get; }

    public RecordingBoot Boot { get; }

    public ThreadNotingTimer Timer { get; }

    public ModulesApp App { get; }

    /// What the module raised, as "name:argument".
    public List<string> Events { get; } = [];

    public int EventsOffMainThread { get; private set; }

    public static AdmobConfig Config(int rewardedCacheSize = 3, bool showBanner = false, bool log = true) => new()
    {
        enableDebugLog = log,
        rewardedCacheSize = rewardedCacheSize,
        showBanner = showBanner,
    };

    public AdmobAdsManager Start(AdmobConfig? config = null)
    {
        World.Resources.Register("Ads/AdmobConfig", config ?? Config());
        var manager = new AdmobAdsManager(Link.Create<ModuleConfigLink>("Ads/AdmobConfig"));
        manager.SetUp(App);
        App.Modules.Add(manager);
        Listen(manager);
        manager.Init();
        return manager;
    }

    public void Listen(IAdsManager ads)
    {
        ads.OnRewardedAttemptToShow += p => Note("attempt:" + p);
        ads.OnRewardedShowStarted += p => Note("started:" + p);
        ads.OnRewardedAdLoaded += () => Note("loaded");
        ads.OnRewardedClosed += p => Note("closed:" + p);
        ads.OnRewardedSuccessfully += p => Note("success:" + p);
        ads.OnRewardedError += e => Note("error:" + e.placementId + "/" + e.errorType + "/" + e.errorMessage);
        ads.OnInterstitialWatched += () => Note("interstitial");
    }

    /// The events other than the rewarded loads.
    public string Shows() => string.Join(",", Events.Where(e => e != "loaded"));

    public int Loads(AdFormat format) => Network.Records.Count(r => r.Format == format && r.Call == AdCall.Load);

    public int Shows(AdFormat format) => Network.Records.Count(r => r.Format == format && r.Call == AdCall.Show);

    public void Steps(int count)
    {
        for (var i = 0; i < count; i++) World.Step(Frame);
    }

    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Frame));

    /// Steps until the promise has settled, at most the given seconds.
    public Settled<T> Run<T>(IPromise<T> promise, float seconds = 10f)
    {
        var settled = new Settled<T>(promise);
        for (var i = 0; i < seconds / Frame && !settled.Done; i++) World.Step(Frame);
        return settled;
    }

    public Settled Run(IPromise promise, float seconds = 10f)
    {
        var settled = new Settled(promise);
        for (var i = 0; i < seconds / Frame && !settled.Done; i++) World.Step(Frame);
        return settled;
    }

    public IEnumerable<string> Lines() => _fixture.Log.Entries.Select(e => e.Text);

    public IEnumerable<string> Lines(LogLevel level) => _fixture.Log.Texts(level);

    public void Dispose()
    {
        AdNetwork.Shared = null;
        _fixture.Dispose();
    }

    private void Note(string e)
    {
        if (Environment.CurrentManagedThreadId != Timer.MainThread) EventsOffMainThread++;
        Events.Add(e);
    }
}
