using System.Collections.Concurrent;
using Platform.Ads;

namespace Platform.Tests.Plugins;

[Collection(StaticStateCollection.Name)]
public sealed class AdNetworkTests : IDisposable
{
    private const float Frame = 0.02f;

    private readonly PluginRig _world = new();
    private readonly int _mainThread = Environment.CurrentManagedThreadId;
    private readonly ConcurrentQueue<(string name, int frame, int thread)> _events = new();
    private int _frame;

    public void Dispose() => _world.Dispose();

    private void Steps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _frame++;
            _world.World.Step(Frame);
        }
    }

    private void Note(string name) => _events.Enqueue((name, _frame, Environment.CurrentManagedThreadId));

    private IEnumerable<string> Names => _events.Select(e => e.name);

    private T Watch<T>(T ad) where T : FullScreenAd
    {
        ad.Loaded += () => Note("loaded");
        ad.FailedToLoad += message => Note("failed to load: " + message);
        ad.Opening += () => Note("opening");
        ad.FailedToShow += message => Note("failed to show: " + message);
        ad.Closed += () => Note("closed");
        if (ad is RewardedAd rewarded) rewarded.RewardEarned += () => Note("reward");
        return ad;
    }

    [Fact]
    public void A_load_is_answered_after_its_latency_of_real_time_off_the_main_thread_while_the_frame_waits()
    {
        var network = new AdNetwork(new AdNetworkOptions { LoadLatency = 0.1f });
        var ad = Watch(network.CreateRewardedAd("unit"));
        var main = Thread.CurrentThread;
        using var stepped = new ManualResetEventSlim();
        using var handled = new ManualResetEventSlim();
        // A slow handler: it ends once the main thread is blocked, waiting for it if the frame
        // waits, or else once the frame has gone on without it.
        ad.Loaded += () =>
        {
            SpinWait.SpinUntil(() => stepped.IsSet || (main.ThreadState & ThreadState.WaitSleepJoin) != 0);
            handled.Set();
        };

        ad.Load(new AdRequest());
        Steps(5);
        var early = (Names.ToArray(), ad.IsLoaded);
        Steps(1);
        var handledInFrame = handled.IsSet;
        stepped.Set();

        Assert.Equal((Array.Empty<string>(), false), early);
        Assert.True(handledInFrame);
        var loaded = Assert.Single(_events);
        Assert.Equal(6, loaded.frame);
        Assert.NotEqual(_mainThread, loaded.thread);
        Assert.True(ad.IsLoaded);
        Assert.Equal([new AdRecord(0f, AdFormat.Rewarded, AdCall.Load, "unit")], network.Records);
    }

    [Fact]
    public void Fill_follows_the_seed_one_draw_per_load()
    {
        string Run(int seed)
        {
            var network = new AdNetwork(new AdNetworkOptions { Seed = seed, FillRate = 0.5, LoadLatency = 0f });
            var ads = Enumerable.Range(0, 40).Select(_ => network.CreateInterstitialAd("unit")).ToList();
            foreach (var ad in ads) ad.Load(new AdRequest());
            Steps(1);
            return string.Concat(ads.Select(ad => ad.IsLoaded ? '1' : '0'));
        }

        var first = Run(7);

        Assert.Equal(first, Run(7));
        Assert.NotEqual(first, Run(8));
        Assert.Contains('0', first);
        Assert.Contains('1', first);
    }

    [Theory]
    [InlineData(0.0, "unit", "No fill")]
    [InlineData(1.0, "", "Invalid ad unit id")]
    public void A_load_that_does_not_fill_fails_with_the_network_message(double fillRate, string unitId, string message)
    {
        var network = new AdNetwork(new AdNetworkOptions { FillRate = fillRate, LoadLatency = 0f });
        var ad = Watch(network.CreateRewardedAd(unitId));

        ad.Load(new AdRequest());
        Steps(1);

        Assert.Equal(["failed to load: " + message], Names);
        Assert.False(ad.IsLoaded);
        Assert.Throws<InvalidOperationException>(ad.Show);
        Assert.Throws<InvalidOperationException>(() => ad.Load(new AdRequest()));
    }

    [Theory]
    [InlineData(ViewerChoice.WatchToEnd, 0.0, "opening@1,reward@50,closed@50")]
    [InlineData(ViewerChoice.CloseEarly, 0.0, "opening@1,closed@25")]
    [InlineData(ViewerChoice.WatchToEnd, 1.0, "failed to show: The ad failed to show@1")]
    public void A_show_plays_as_the_viewer_chooses(ViewerChoice viewer, double showFailureRate, string expected)
    {
        var network = new AdNetwork(new AdNetworkOptions { LoadLatency = 0f, AdDuration = 1f, Viewer = viewer, ShowFailureRate = showFailureRate });
        var ad = network.CreateRewardedAd("unit");
        ad.Load(new AdRequest());
        _world.World.Step(Frame);
        Watch(ad);

        // The ad ends 50 frames (1 s) after the show, or halfway when closed early.
        ad.Show();
        Steps(60);

        Assert.Equal(expected, string.Join(",", _events.Select(e => e.name + "@" + e.frame)));
        Assert.All(_events, e => Assert.NotEqual(_mainThread, e.thread));
        Assert.False(ad.IsLoaded);
        Assert.Throws<InvalidOperationException>(ad.Show);
    }

    [Fact]
    public void A_banner_is_on_screen_while_loaded_and_visible_and_opens_its_ad_when_tapped_there()
    {
        var network = new AdNetwork(new AdNetworkOptions { LoadLatency = 0f });
        var banner = network.CreateBanner("unit", BannerSize.Smart, BannerPosition.Top);
        banner.Opening += () => Note("opening");
        banner.Load(new AdRequest());
        banner.Tap();
        Steps(1);
        var loaded = banner.IsOnScreen;

        banner.Hide();
        banner.Tap();
        Steps(1);
        var hidden = (banner.IsOnScreen, Names.Count());
        banner.Show();
        banner.Tap();
        Steps(1);

        Assert.True(loaded);
        Assert.Equal((false, 0), hidden);
        Assert.Equal(["opening"], Names);
        var replaced = network.CreateBanner("unit", BannerSize.Smart, BannerPosition.Bottom);
        banner.Destroy();
        Assert.Equal([replaced], network.Banners);
    }

    [Fact]
    public void A_destroyed_banner_drops_its_pending_answer()
    {
        var network = new AdNetwork(new AdNetworkOptions { FillRate = 0 });
        var banner = network.CreateBanner("unit", BannerSize.Smart, BannerPosition.Bottom);
        banner.FailedToLoad += Note;

        banner.Load(new AdRequest());
        banner.Destroy();
        Steps(30);

        Assert.Empty(_events);
        Assert.Empty(network.Banners);
    }
}
