/*
 * Covers the life of the static Velmoranth facade: booting through Init, calls made before, during
 * and after it, reconnecting, relayed progress, absent modules and the bootstrap component. A test
 * registers its doubles on the rig before the start-up, because that is when the modules are
 * picked up. Tests that register nothing get the missing BootConfig error, which serves as the
 * failing start-up. Promises here settle within the call, so results are asserted right after it.
 */
using Engine;
using Sdk.Tests.Doubles;
using Ulvenca.Core;
using VelmoranthSDK;

namespace Sdk.Tests.Facade;

[Collection(StaticStateCollection.Name)]
public sealed class StartUpTests : IDisposable
{
    private readonly SdkDoublesRig _sdk = new();

    public void Dispose() => _sdk.Dispose();

    [Fact]
    public void Calls_during_a_start_up_queue_and_run_in_call_order_before_the_first_callers_callback()
    {
        // Gate keeps the start-up pending until its promise resolves, which lets three Init calls
        // overlap. The promise has to exist before the first Init.
        _sdk.Use(typeof(CloudLoginDouble), typeof(Gate));
        Gate.Start = Promise.Create();
        var order = new List<string>();
        // Taken beforehand because the check below is on the difference, so boot objects that
        // already exist do not matter.
        var bootsBefore = EngineObject.FindAll<VelmoranthAppBoot>().Length;

        Velmoranth.Init(() => order.Add("first " + Velmoranth.Initialized));
        Velmoranth.Init(() => order.Add("second " + Velmoranth.Initialized), _ => order.Add("dropped error"));
        Velmoranth.Init(() => order.Add("third " + Velmoranth.Initialized));
        Assert.Empty(order);

        Gate.Start.Resolve();

        // Queued callers run while Initialized is still false; only the first caller's callback
        // sees true. Code in a queued callback therefore cannot rely on the flag.
        Assert.Equal(["second False", "third False", "first True"], order);
        // Three Init calls create one boot object, so the later two joined the running start-up.
        Assert.Equal(bootsBefore + 1, EngineObject.FindAll<VelmoranthAppBoot>().Length);
        Assert.Equal(90, AppHost.TargetFrameRate);
        Assert.Equal(AppServices.NeverSleep, AppHost.SleepTimeout);
    }

    [Fact]
    public void Init_after_a_success_calls_back_at_once_and_leaves_the_frame_rate_alone()
    {
        _sdk.UseAll().Started();
        // 60 differs from the 90 that a start-up sets, so a second run of it would show in the
        // last assertion.
        AppHost.TargetFrameRate = 60;
        var called = false;

        Velmoranth.Init(() => called = true);

        Assert.True(called);
        Assert.Equal(60, AppHost.TargetFrameRate);
    }

    [Fact]
    public void A_start_up_that_cannot_boot_reports_the_error_and_the_next_init_boots_with_the_queued_callbacks()
    {
        Exception? error = null;
        // Nothing is registered on the rig, so no BootConfig is found. The null success callback
        // must be accepted as well.
        Velmoranth.Init(null, e => error = e);

        Assert.IsType<FileNotFoundException>(error);
        Assert.Equal("BootConfig not found! Should be at Resources/Configs/BootConfig", error!.Message);
        Assert.False(Velmoranth.Initialized);
        // Connected can be read after a failed start-up, unlike Dravels, which throws while the
        // SDK is not initialized.
        Assert.False(Velmoranth.Connected.Value);

        BootConfig.Forget();
        _sdk.UseAll();
        var queued = 0;
        // Added after the failure and before the retry; the count of 1 shows that the retry runs
        // these handlers once, next to its own callback.
        Velmoranth.OnInitialize += () => queued++;
        var succeeded = false;
        Velmoranth.Init(() => succeeded = true);

        Assert.True(succeeded);
        Assert.Equal(1, queued);
        Assert.True(Velmoranth.Initialized);
    }

    [Fact]
    public void The_connection_flag_follows_the_cloud_login_once_started()
    {
        _sdk.UseAll();
        var seen = new List<bool>();
        // Subscribing before the start-up catches the change it makes itself, which is the first
        // true in the expected list.
        Velmoranth.Connected.OnValueChanged += seen.Add;

        _sdk.Started();
        _sdk.Auth.SetConnected(false);
        _sdk.Auth.SetConnected(true);

        Assert.Equal([true, false, true], seen);
    }

    [Theory]
    [InlineData(CloudActionResult.Success, true)]
    [InlineData(CloudActionResult.NewAccountCreated, true)]
    [InlineData(CloudActionResult.Timeout, false)]
    [InlineData(CloudActionResult.AccountNotFound, false)]
    [InlineData(CloudActionResult.UnknownError, false)]
    public void Reconnect_counts_a_login_as_connected_only_when_it_reached_an_account(CloudActionResult result, bool connected)
    {
        _sdk.UseAll().Started();
        // Puts the flag at the opposite of the expected value, so a Reconnect that changes nothing
        // fails in each row. For Timeout it goes from true to false.
        _sdk.Auth.SetConnected(!connected);
        _sdk.Auth.LoginResults.Enqueue(result);

        Velmoranth.Reconnect();

        Assert.Equal(connected, Velmoranth.Connected.Value);
    }

    [Fact]
    public void Before_the_start_up_the_guarded_operations_refuse_with_their_texts()
    {
        // These three throw from the call itself, and SpendDravels has a text of its own because
        // it fails on the missing app.
        var reconnect = Assert.Throws<InvalidOperationException>(Velmoranth.Reconnect);
        Assert.Equal("Cannot reconnect. Velmoranth is not initialized", reconnect.Message);
        Assert.Equal(Velmoranth.NOT_INITIALIZED_ERROR, Assert.Throws<InvalidOperationException>(() => Velmoranth.Dravels).Message);
        Assert.Equal("VelmoranthApp is not created. Call VelmoranthApp.Create() first!",
            Assert.Throws<InvalidOperationException>(() => Velmoranth.SpendDravels(1)).Message);

        // The progress operations return a rejected promise instead of throwing, so their callers
        // must handle the rejection.
        foreach (var operation in new Func<IPromise>[]
                 {
                     () => Velmoranth.IncrementQuest("q", 1), () => Velmoranth.IncrementAchievement("a", 1),
                     () => Velmoranth.ClaimQuestReward("q"), () => Velmoranth.ClaimAchievementReward("a"),
                 })
        {
            // Declared inside the loop so that an error from one operation cannot satisfy the
            // check of the next.
            Exception? error = null;
            operation().Catch(e => error = e);
            Assert.IsType<InvalidOperationException>(error);
            Assert.Equal(Velmoranth.NOT_INITIALIZED_ERROR, error!.Message);
        }
    }

    [Fact]
    public void Progress_operations_reach_the_tracker_and_its_updates_are_relayed()
    {
        _sdk.UseAll().Started();
        var updates = 0;
        Velmoranth.OnAchievementOrQuestUpdated += () => updates++;

        Velmoranth.IncrementQuest("test_quest", 2);
        Velmoranth.IncrementAchievement("test_achievement", 3);
        Velmoranth.ClaimQuestReward("test_quest");
        Velmoranth.ClaimAchievementReward("test_achievement");
        // Quest and achievement updates come from two sources and leave through one facade event.
        // The count of 2 also shows that the four calls above raised none with this double.
        _sdk.Progress.RaiseQuest();
        _sdk.Progress.RaiseAchievement();

        Assert.Equal(["quest test_quest +2", "achievement test_achievement +3", "claim quest test_quest", "claim achievement test_achievement"],
            _sdk.Progress.Calls);
        Assert.Equal(2, updates);
        // The tuples are progress and target for a quest, and progress, target and step index for
        // an achievement.
        Assert.Equal((2, 5), Velmoranth.GetQuestProgress("test_quest"));
        Assert.Equal((3, 10, 1), Velmoranth.GetAchievementProgress("test_achievement"));
        Assert.Equal(TimeSpan.FromMinutes(7), Velmoranth.GetQuestCooldown("test_quest"));
    }

    [Fact]
    public void Modules_this_build_lacks_are_logged_and_their_operations_settle_without_effect()
    {
        // Registers only scripts, wallet and login, which is enough to start; ads, rating,
        // notifications, messages and progress have no module.
        _sdk.Use(typeof(FakeScripts), typeof(FakeWallet), typeof(CloudLoginDouble)).Started();
        var outcomes = new List<string>();

        // Operations that return a flag resolve with false, while the interstitial, the message
        // and the increment reject. Each promise has to settle, or its entry would be absent from
        // the list.
        Velmoranth.ShowRewardedAd(null, true).Done(shown => outcomes.Add("rewarded " + shown));
        Velmoranth.ShowInterstitial().Catch(e => outcomes.Add(e.Message));
        Velmoranth.ShowRateUsWindow().Done(rated => outcomes.Add("rated " + rated));
        Velmoranth.ShowMessage("#thanks").Catch(_ => outcomes.Add("message refused"));
        Velmoranth.IncrementQuest("q", 1).Catch(_ => outcomes.Add("increment refused"));
        // These three return nothing to observe, so the test only requires that they do not throw.
        Velmoranth.ScheduleNotification("t", "d", 600);
        Velmoranth.SetBannerShown(true);
        Velmoranth.OpenInterface();

        Assert.Equal(["rewarded False", Velmoranth.NoAdsError, "rated False", "message refused", "increment refused"], outcomes);
        Assert.False(Velmoranth.IsRewardedReady());
        Assert.False(Velmoranth.IsBannerShown.Value);
        Assert.False(Velmoranth.IsLive.Value);
        // Only the start of the line is compared, which leaves the rest of the message free to
        // change.
        Assert.Contains(_sdk.Lines(LogLevel.Error), line => line.StartsWith("Cannot get module <b>IRateUsManager</b>!"));
        Assert.Contains(_sdk.Lines(LogLevel.Error), line => line.StartsWith("Cannot get module <b>INotificationsManager</b>!"));
    }

    [Fact]
    public void The_bootstrap_shows_its_object_only_while_the_build_is_live()
    {
        _sdk.UseAll();
        var node = new Node("Bootstrap");
        // Adding the component runs the whole start-up, so the doubles have to be in place first.
        node.AddComponent<VelmoranthBootstrap>();

        Assert.True(node.ActiveSelf);
        Assert.Contains("Velmoranth initialized", _sdk.Lines(LogLevel.Info));
        // The object keeps following the live flag after the start-up, in both directions.
        _sdk.Progress.SetLive(false);
        Assert.False(node.ActiveSelf);
        _sdk.Progress.SetLive(true);
        Assert.True(node.ActiveSelf);
    }

    [Fact]
    public void The_bootstrap_logs_a_failed_start_up()
    {
        var node = new Node("Bootstrap");
        node.AddComponent<VelmoranthBootstrap>();

        // With no doubles the start-up fails and the object is hidden. The next check compares all
        // error lines, so the failure must be logged exactly once.
        Assert.False(node.ActiveSelf);
        Assert.Equal(["Velmoranth initialization failed: BootConfig not found! Should be at Resources/Configs/BootConfig"],
            _sdk.Lines(LogLevel.Error));
    }
}
