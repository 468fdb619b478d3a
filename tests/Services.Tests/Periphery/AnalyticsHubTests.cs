/*
 * Follows ad events and direct log calls through the analytics hub to its back ends: the
 * attribution plugin and recording components. A hub is instantiated from a node template, set up
 * with an app that holds the ads double, and initialised; tests then raise ad events or call the
 * hub. Results are read from the plugin's records, the recorders' shared call list, the stored
 * preferences and the info log.
 */
using Engine;
using Platform.Attribution;
using Ulvenca.AnalyticsHub;
using Ulvenca.Appsflyer;
using Ulvenca.Core;

namespace Services.Tests.Periphery;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters here because
/// RecordingBackend.Calls and AttributionPlugin.Shared are static.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class AnalyticsHubTests : IDisposable
{
    private readonly ServicesRig _fixture = new();
    private readonly ModulesApp _app = new();
    private readonly AdsDouble _ads = new();
    private readonly AttributionPlugin _plugin = new();

    public AnalyticsHubTests()
    {
        // The list is static and would otherwise still hold the calls of an earlier test.
        RecordingBackend.Calls.Clear();
        AttributionPlugin.Shared = _plugin;
        // The hub can reach the ads double only through the app, so it has to be there before a
        // hub is started.
        _app.Modules.Add(_ads);
    }

    public void Dispose()
    {
        AttributionPlugin.Shared = null;
        _fixture.Dispose();
    }

    private MemoryPreferenceStore Preferences => (MemoryPreferenceStore)_fixture.World.Preferences;

    private static AnalyticsSettings Settings(bool trackCustomEvents = true) =>
        new() { appsflyerDevKey = "dev-key-from-settings", trackCustomEvents = trackCustomEvents };

    /// <summary>
    /// SetUp hands over the app before Init uses it. A second call builds another hub over the same
    /// app and preferences, which a test can use as a later run on the same device.
    /// </summary>
    private AnalyticsHub Start(Node template)
    {
        var hub = EngineObject.Instantiate(template).GetComponent<AnalyticsHub>()!;
        hub.SetUp(_app);
        hub.Init();
        return hub;
    }

    /// <summary>
    /// The recorder sits on a child node, and the node's name becomes the prefix of the calls it
    /// records, as in "a: init a".
    /// </summary>
    private AnalyticsHub StartWithRecorder() => Start(Templates.Build("Hub", root =>
    {
        root.AddComponent<AnalyticsHub>();
        var recorder = new Node("recorder");
        recorder.Transform.SetParent(root.Transform);
        recorder.AddComponent<RecordingBackend>();
    }));

    /// <summary>
    /// Leaves out the Initialize and Start records, so a test compares just the events, in the
    /// order they were sent.
    /// </summary>
    private IEnumerable<(string?, KeyValuePair<string, string?>[])> Events() =>
        _plugin.Records.Where(r => r.Kind == AttributionRecordKind.Event).Select(r => (r.EventName, r.Values.ToArray()));

    private static KeyValuePair<string, string?> V(string name, string? value) => new(name, value);

    [Fact]
    public void Ad_purchase_and_level_events_reach_the_attribution_back_end_with_their_names_and_text_values()
    {
        var hub = Start(AnalyticsHubTemplate.Build(Settings()));
        // With both flags already set, no first-time event joins the expected lists.
        Preferences.SetInt(AnalyticsHub.WATCHED_AD, 1);
        Preferences.SetInt(AnalyticsHub.MADE_PURCHASE, 1);

        _ads.Rewarded("double_coins");
        _ads.InterstitialClosed();
        _ads.InterstitialClosed();
        hub.LogPurchase("gems_100", "EUR", 4.99m, "tx-1");
        hub.LogLevelUp(12);
        // These three are expected in the log alone: nine info lines stand against five
        // attribution events.
        _ads.Started("double_coins");
        _ads.Attempted("double_coins");
        _ads.Failed(new RewardedAdErrorArgs("double_coins", "failed_showing", "no fill"));

        Assert.Equal([AttributionRecordKind.Initialize, AttributionRecordKind.Start], _plugin.Records.Take(2).Select(r => r.Kind));
        Assert.Equal("dev-key-from-settings", _plugin.DevKey);
        // The purchase amount 4.99 appears as both price and revenue, and the transaction id is
        // not among the values sent.
        Assert.Equal(
        [
            ("af_ad_view", [V("af_adrev_ad_type", "double_coins"), V("af_currency", "USD"), V("af_revenue", "0.01")]),
            ("interstitial_watched", [V("af_currency", "USD"), V("af_revenue", "0.006")]),
            ("interstitial_watched", [V("af_currency", "USD"), V("af_revenue", "0.006")]),
            ("af_purchase", [V("af_content_id", "gems_100"), V("af_price", "4.99"), V("af_currency", "EUR"), V("af_revenue", "4.99")]),
            ("af_level_achieved", [V("af_level", "12")]),
        ], Events());
        Assert.Equal(
        [
            "Appsflyer initialized", "ANALYTICS REWARDED SUCCESS: double_coins", "ANALYTICS INTERSTITIAL WATCHED",
            "ANALYTICS INTERSTITIAL WATCHED", "ANALYTICS PURCHASE EVENT: gems_100", "ANALYTICS LEVEL UP: 12",
            "ANALYTICS REWARDED STARTED: double_coins", "ANALYTICS REWARDED ATTEMPT: double_coins", "ANALYTICS REWARDED ERROR: double_coins",
        ], _fixture.Log.Texts(LogLevel.Info));
    }

    [Theory]
    [InlineData(AnalyticsHub.WATCHED_AD)]
    [InlineData(AnalyticsHub.MADE_PURCHASE)]
    public void A_first_time_event_is_reported_once_per_device_before_its_event_and_its_flag_is_saved_at_once(string flag)
    {
        // Both cases run the same steps; the flag picks which call is repeated and which texts are
        // expected.
        Action<AnalyticsHub> report = flag == AnalyticsHub.WATCHED_AD
            ? hub => hub.LogRewardedVideoSuccess("revive")
            : hub => hub.LogPurchase("gems_100", "USD", 1.99m, "tx");
        var hub = StartWithRecorder();
        // Drops the init call of the first hub. The hub started further down records its own,
        // which the filter on "init" removes.
        RecordingBackend.Calls.Clear();
        var saves = Preferences.SaveCount;

        report(hub);
        report(hub);
        // A fresh hub has no memory of the earlier reports, so only the stored flag can keep it
        // from sending the first-time event again.
        report(StartWithRecorder());

        string[] expected = flag == AnalyticsHub.WATCHED_AD
            ? ["first rewarded revive unflagged", "rewarded revive flagged", "rewarded revive flagged", "rewarded revive flagged"]
            : ["first purchase gems_100 unflagged", "purchase gems_100 USD 1.99 tx flagged", "purchase gems_100 USD 1.99 tx flagged",
                "purchase gems_100 USD 1.99 tx flagged"];
        // The split cuts off the recorder's name. The first-time call is recorded as unflagged and
        // the ordinary event after it as flagged, so the flag is set between the two.
        Assert.Equal(expected, RecordingBackend.Calls.Where(c => !c.Contains("init")).Select(c => c.Split(": ", 2)[1]));
        Assert.Equal(1, Preferences.GetInt(flag));
        // Three reports add one save, the one made when the flag is set.
        Assert.Equal(saves + 1, Preferences.SaveCount);
        var firstLine = flag == AnalyticsHub.WATCHED_AD ? "ANALYTICS FIRST REWARDED SUCCESS: revive" : "ANALYTICS FIRST PURCHASE EVENT: gems_100";
        var lines = _fixture.Log.Texts(LogLevel.Info).ToList();
        Assert.Single(lines, firstLine);
        Assert.Equal(1, lines.IndexOf(firstLine));
    }

    [Fact]
    public void The_hub_initialises_its_back_ends_one_after_another_in_their_order_and_only_then_hears_the_ads_module()
    {
        var hub = EngineObject.Instantiate(Templates.Build("Hub", root =>
        {
            root.AddComponent<AnalyticsHub>();
            foreach (var name in new[] { "a", "b" })
            {
                var child = new Node(name);
                child.Transform.SetParent(root.Transform);
                child.AddComponent<RecordingBackend>();
            }
            var appsflyer = new Node("appsflyer");
            appsflyer.Transform.SetParent(root.Transform);
            appsflyer.AddComponent<AppsflyerManager>();
        })).GetComponent<AnalyticsHub>()!;
        hub.SetUp(_app);
        var gate = Promise.Create();
        // GetSubmodule yields the first recorder, a, so its pending gate holds up b and the
        // attribution back end behind it.
        hub.GetSubmodule<RecordingBackend>()!.Gate = gate;

        hub.Init();
        // Raised before initialisation has finished, this event is lost, not queued: each recorder
        // later shows a single interstitial.
        _ads.InterstitialClosed();

        Assert.Equal(["a: init a"], RecordingBackend.Calls);
        Assert.Empty(_plugin.Records);
        Assert.Equal(PromiseState.Pending, hub.InitPromise!.CurrentState);

        // Resolving the gate runs the rest of the chain within this call; no stepping is needed
        // before the next event is heard.
        gate.Resolve();
        _ads.InterstitialClosed();

        Assert.Equal(["a: init a", "b: init b", "a: interstitial", "b: interstitial"], RecordingBackend.Calls);
        Assert.Equal(
            [AttributionRecordKind.Initialize, AttributionRecordKind.Start, AttributionRecordKind.Event],
            _plugin.Records.Select(r => r.Kind));
        Assert.Equal(PromiseState.Resolved, hub.InitPromise.CurrentState);
        Assert.Equal(["a", "b", "appsflyer"], hub.GetSubmodules<IAnalyticsManager>().Select(m => ((Component)m).Name));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_custom_event_is_sent_with_its_values_as_texts_the_first_of_a_name_winning_only_while_tracking(bool track)
    {
        var hub = Start(AnalyticsHubTemplate.Build(Settings(trackCustomEvents: track)));

        // The name coins comes twice and 25 wins over the later 99; the null stays null and 1.5
        // becomes "1.5". With tracking off nothing is sent, yet the log line is still written.
        hub.LogEvent("bonus", [("coins", 25), ("note", null), ("coins", 99), ("ratio", 1.5)]);

        (string?, KeyValuePair<string, string?>[])[] sent = [("bonus", [V("coins", "25"), V("note", null), V("ratio", "1.5")])];
        Assert.Equal(track ? sent : [], Events());
        Assert.Contains("ANALYTICS EVENT: bonus", _fixture.Log.Texts(LogLevel.Info));
    }
}
