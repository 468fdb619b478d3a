/*
 * Drives the example game's screen on a simulated engine world, with doubles behind the SDK
 * facade, and checks what the screen shows, calls and logs. Most tests call Start to bring up the
 * facade and then Screen to instantiate the template and run two frames; the failed-start test
 * leaves Start out. User input comes from simulated clicks and key presses. During wraps such an
 * action and gathers what the doubles, the event handlers and the info log recorded, giving one
 * flat list to compare.
 */
using System.Text.Json.Nodes;
using Engine;
using Sdk.Tests.Doubles;
using Ulvenca.Core;
using VelmoranthSDK;
using VelmoranthSDK.Demo;
using VelmoranthSDK.Lottery.Models;

namespace Sdk.Tests.Demo;

/// <summary>
/// The facade and the app's Main are static, so these tests must not run beside others that use
/// them; sharing the collection keeps them in sequence.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class ExampleGameTests : IDisposable
{
    /// <summary>
    /// Only "test" has a condition, with a target of 5; "test3" has none and allows a single
    /// attempt.
    /// </summary>
    private const string Lotteries = """
        {"instantLotteries":[
          {"id":"test","maximumAttempts":3,"condition":{"type":"instant_lottery","targetAmount":5}},
          {"id":"test3","maximumAttempts":1}]}
        """;

    private readonly SdkDoublesRig _sdk = new();
    private readonly List<string> _events = new();

    /// <summary>
    /// The template must be registered before Screen loads it, also in the test that never calls
    /// Start.
    /// </summary>
    public ExampleGameTests() => SdkTemplates.Register(_sdk.World.Resources);

    public void Dispose() => _sdk.Dispose();

    /// <summary>
    /// Looks the module up in the running app, so it can be used only after Start.
    /// </summary>
    private static T Module<T>() where T : class => App<VelmoranthApp>.Main.GetModule<T>()!;

    private static string States(int testCounter) =>
        $$"""{"instantLotteries":[{"attemptsMade":0,"unlockTimestamp":0,"id":"test","conditionCounter":{{testCounter}}},{"attemptsMade":0,"unlockTimestamp":0,"id":"test3","conditionCounter":0}]}""";

    /// <summary>
    /// The state after one enrolment, hence attemptsMade 1 where the starting states have 0.
    /// </summary>
    private static string State(string id, int counter) =>
        $$"""{"attemptsMade":1,"unlockTimestamp":0,"id":"{{id}}","conditionCounter":{{counter}}}""";

    /// The facade started on doubles with two test lotteries, "test" counted at testCounter of 5.
    private void Start(int testCounter = 2)
    {
        // The facade is started before the title data and the answers are set, so these serve only
        // requests made after this call returns.
        _sdk.Use(typeof(FakeScripts), typeof(FakeWallet), typeof(CloudLoginDouble), typeof(FakeCloudConfig), typeof(DemoProgress), typeof(FakeAds),
            typeof(WindowsDouble), typeof(RateUsDouble)).Started();
        _sdk.CloudConfig.TitleData["LotteryConfig"] = Lotteries;
        _sdk.Scripts.Answer("GetInstantLotteries", States(testCounter)).Answer("GetDailyLotteryData", Sdk.Tests.Lotteries.LotteryRig.Daily());
        // Both handlers write to the list that During clears and then reads, so a banner or
        // connection change appears beside the calls of the same action.
        _sdk.Ads.BannerShown.OnValueChanged += shown => _events.Add("banner " + shown);
        Velmoranth.Connected.OnValueChanged += connected => _events.Add("connected " + connected);
    }

    private ExampleGame Screen()
    {
        var screen = EngineObject.Instantiate(_sdk.World.Resources.Load<ExampleGame>(ExampleGameTemplate.Path)!);
        // The first frame starts the screen and shows its main screen; the second starts what that showed.
        _sdk.World.Step(0.1f);
        _sdk.World.Step(0.1f);
        return screen;
    }

    /// <summary>
    /// Reads the four nodes live, in the order loading, main, error, retry. A connected screen
    /// gives (false, true, false, false), a failed or disconnected one (false, false, true, true).
    /// </summary>
    private static (bool loading, bool main, bool error, bool retry) Looks(ExampleGame screen) =>
        (screen.loadingObject!.ActiveSelf, screen.mainScreen!.ActiveSelf, screen.errorText!.Node.ActiveSelf, screen.retryButton!.Node.ActiveSelf);

    // An enrolment is named by its lottery, a spend by its amount; their request ids are new each time.
    private static object? Named(object? args) => args switch
    {
        JsonObject enrolment when enrolment["requestId"] != null => (string?)enrolment["id"],
        string text when JsonNode.Parse(text) is JsonObject spend && spend.Remove("requestId") => spend.ToJsonString(),
        _ => args,
    };

    /// Everything the doubles saw and the info lines written while the action ran, by kind.
    private List<string> During(Action action)
    {
        // The doubles also recorded start-up and the first frames, so their lists are emptied
        // before the action runs.
        var progress = Module<DemoProgress>();
        var windows = Module<WindowsDouble>();
        var rateUs = Module<RateUsDouble>();
        progress.Calls.Clear();
        _sdk.Ads.Shown.Clear();
        windows.Shown.Clear();
        _sdk.Scripts.Calls.Clear();
        _events.Clear();
        // The rating count and the log are not cleared; their values before the action are kept,
        // and only the growth is reported.
        var asked = rateUs.Asked;
        var logFrom = _sdk.Log.Entries.Count;
        action();
        // Entries are grouped by source, not by time: progress, ads, windows, rating, backend
        // calls, events, info lines. Expected lists must follow this grouping, so a log line comes
        // last even if it was written first. Other log levels are left out.
        return
        [
            .. progress.Calls, .. _sdk.Ads.Shown, .. windows.Shown, .. Enumerable.Repeat("rate us", rateUs.Asked - asked),
            .. _sdk.Scripts.Calls.Select(call => call.Method + " " + Named(call.Args)), .. _events,
            .. _sdk.Log.Entries.Skip(logFrom).Where(entry => entry.Level == LogLevel.Info).Select(entry => entry.Text),
        ];
    }

    [Fact]
    public void A_started_screen_shows_the_main_screen_with_the_balance_and_follows_it()
    {
        Start();
        _sdk.Wallet.Set(40);

        var screen = Screen();
        // Captured before the balance changes, since the text belongs to the live screen and would
        // read 39 by the time of the assertions.
        var started = (Looks(screen), screen.dravelsAmountText!.Text);
        _sdk.Wallet.Set(39);

        Assert.Equal(((false, true, false, false), "40"), started);
        Assert.Equal("39", screen.dravelsAmountText.Text);
        Assert.Contains("VELMORANTH: Initialized successfully!", _sdk.Lines(LogLevel.Info));
    }

    /// <summary>
    /// Each row names a field of the screen and the entries expected from During, joined by "|".
    /// The spend row expects the same request twice before "spent: False", with no answer scripted
    /// for it; its request id is stripped before comparing.
    /// </summary>
    [Theory]
    [InlineData("incrementQuestButton", "quest test_quest +1|Quest incremented!")]
    [InlineData("incrementAchievementButton", "achievement test_achievement +1|Achievement incremented!")]
    [InlineData("showProgressButton", "ProgressTrackerWindow DemoProgress")]
    [InlineData("watchRewardedAdButton", "rewarded general_ad|interstitial general_ad|PopUpWindow rewarded: False")]
    [InlineData("watchInterstitialAdButton", "interstitial general_ad|PopUpWindow interstitial shown")]
    [InlineData("toggleBanner", "banner True")]
    [InlineData("retryButton", "connected True")]
    [InlineData("spendDravel", "SpendDravels {\"amount\":1}|SpendDravels {\"amount\":1}|spent: False")]
    [InlineData("showRateUs", "rate us")]
    public void Each_button_calls_its_facade_operation(string button, string expected)
    {
        Start();
        var screen = Screen();
        // The field is found by name, so renaming a button on the screen breaks its row at run
        // time, not at compile time.
        var control = (Button)typeof(ExampleGame).GetField(button)!.GetValue(screen)!;
        // The retry button is shown only while disconnected.
        control.Node.SetActive(true);

        var happened = During(() => Assert.True(EventSystem.Click(control.Node), button + " took no click"));

        Assert.Equal(expected.Split('|'), happened);
    }

    /// <summary>
    /// Space enrols in "test3" while the lock line still describes "test": counter 2 of 5 is
    /// locked. A enrols in "test" itself with the counter at 5, which meets the target, so it is
    /// not locked.
    /// </summary>
    [Theory]
    [InlineData(Key.Space, "test3", 2, "locked: 2, 5")]
    [InlineData(Key.A, "test", 5, "not locked")]
    public void A_key_enrols_in_its_test_lottery_and_the_outcome_and_the_lock_of_test_are_logged(Key key, string id, int testCounter,
        string lockLine)
    {
        Start(testCounter);
        Screen();
        var state = State(id, id == "test" ? testCounter : 0);
        _sdk.Scripts.Answer("EnrollInstantLottery",
            $$$"""{"code":200,"reward":50,"state":{{{state}}},"affectedLotteries":[],"wallet":{"rubyCredits":150,"country":"US"}}""");
        // The lock line is logged at error level, which During leaves out, so it is checked
        // separately from this starting count.
        var errorsFrom = _sdk.Lines(LogLevel.Error).Count();

        var happened = During(() =>
        {
            // A key press has an effect only when a frame runs, so the step belongs inside the
            // measured action.
            _sdk.World.Input.PressKey(key);
            _sdk.World.Step(0.1f);
        });

        // Passing the state through its type gives the text the serialiser writes for it, whatever
        // the field order or spacing of the literal above.
        var changed = "changed: " + JsonRecords.ToJson(JsonRecords.FromJson<InstantLotteryState>(state));
        Assert.Equal(["EnrollInstantLottery " + id, changed, "Success 50"], happened);
        Assert.Equal([lockLine], _sdk.Lines(LogLevel.Error).Skip(errorsFrom));
    }

    [Fact]
    public void The_quest_button_stays_off_until_its_increment_settles()
    {
        Start();
        var screen = Screen();
        var progress = Module<DemoProgress>();
        // With the increment left pending, the second click falls in the time when the button
        // should be off.
        progress.Hold = true;
        var button = screen.incrementQuestButton!;

        EventSystem.Click(button.Node);
        var secondTaken = EventSystem.Click(button.Node);
        // Read before the release, so it proves that the second click added no call while the
        // first was pending.
        var calls = progress.Calls.Count;
        progress.Release();

        Assert.False(secondTaken);
        Assert.Equal(1, calls);
        Assert.True(button.Interactable);
        Assert.Contains("Quest incremented!", _sdk.Lines(LogLevel.Info));
    }

    [Fact]
    public void Losing_the_connection_shows_disconnected_with_retry_and_regaining_it_shows_the_main_screen()
    {
        Start();
        var screen = Screen();

        _sdk.Auth.SetConnected(false);
        // Looks and text are taken before reconnecting, which changes both again.
        var lost = (Looks(screen), screen.errorText!.Text);
        _sdk.Auth.SetConnected(true);

        Assert.Equal(((false, false, true, true), "Disconnected"), lost);
        Assert.Equal((false, true, false, false), Looks(screen));
    }

    [Fact]
    public void A_failed_start_shows_its_message_with_retry_and_retry_is_refused_while_not_initialised()
    {
        const string missing = "BootConfig not found! Should be at Resources/Configs/BootConfig";
        // Start is not called, so no boot configuration is registered and start-up fails with the
        // message above.
        var screen = Screen();
        var failed = (Looks(screen), screen.errorText!.Text);

        // The retry click must leave the screen unchanged; its refusal shows only as an exception
        // in the log.
        EventSystem.Click(screen.retryButton!.Node);

        Assert.Equal(((false, false, true, true), missing), failed);
        Assert.Equal(((false, false, true, true), missing), (Looks(screen), screen.errorText.Text));
        Assert.Contains("VELMORANTH: Intialization failed: " + missing, _sdk.Lines(LogLevel.Error));
        Assert.Contains(_sdk.Lines(LogLevel.Exception), line => line.Contains("Cannot reconnect. Velmoranth is not initialized"));
    }
}
