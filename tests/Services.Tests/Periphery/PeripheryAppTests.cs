/*
 * Boots an application from the asset files under Resources/Periphery and follows events through
 * its modules to the plugins at the far end. The constructor registers the module and asset types
 * and puts fresh plugin objects into the static Shared properties, all before AppBoot.BootUp runs.
 * The test then drives the world frame by frame and reads the results from those plugin objects,
 * the preferences and the attribution file. Dispose takes the application and the shared plugins
 * down again, so the static state is left empty for the next test.
 */
using Engine;
using Platform.Attribution;
using Platform.Notifications;
using Platform.Referrer;
using Services.Tests.Cloud;
using Ulvenca.AnalyticsHub;
using Ulvenca.Core;
using Ulvenca.Services;

namespace Services.Tests.Periphery;

/// The analytics hub, notifications and referrer in a booted application, configured by asset files.
[Collection(StaticStateCollection.Name)]
public sealed class PeripheryAppTests : IDisposable
{
    private readonly ServicesRig _fixture = new();
    private readonly AttributionPlugin _attribution = new();
    private readonly NotificationCentre _centre = new();

    public PeripheryAppTests()
    {
        ServicesRegistry.Register();
        ModuleTypes.RegisterInterface<IAdsManager>();
        ModuleTypes.Register<AdsDouble>();
        AssetClasses.Register<BootConfig>();
        AssetClasses.Register<PeripheryManifest>();
        AttributionPlugin.Shared = _attribution;
        NotificationCentre.Shared = _centre;
        InstallReferrerPlugin.Shared = new InstallReferrerPlugin();
        var resources = _fixture.World.Resources;
        resources.AddFolder(Path.Combine(AppContext.BaseDirectory, "Resources", "Periphery"));
        AnalyticsHubTemplate.Register(resources, "Modules/AnalyticsHub");
    }

    public void Dispose()
    {
        // The application is unloaded while its plugins and world are still there; the fixture
        // goes last because it resets the static state and disposes of the world.
        BootedApp.Unload();
        AttributionPlugin.Shared = null;
        NotificationCentre.Shared = null;
        InstallReferrerPlugin.Shared = null;
        _fixture.Dispose();
    }

    [Fact]
    public void A_booted_application_reports_ads_to_attribution_schedules_reminders_when_paused_and_reads_the_referrer()
    {
        var booted = AppBoot.BootUp<PeripheryBoot>();
        // Boot-up may need several frames, so the loop steps while the promise is pending. The
        // limit of 10 turns a boot that hangs into a failed assertion instead of an endless loop.
        for (var frames = 0; booted.CurrentState == PromiseState.Pending && frames < 10; frames++) _fixture.Steps(1);
        Assert.Equal(PromiseState.Resolved, booted.CurrentState);
        var app = BootedApp.Main;

        var hub = Assert.IsType<AnalyticsHub>(app.GetModule<IAnalyticsManager>());
        // The sequence is compared in order, so both the set of submodules and their order matter.
        Assert.Equal(["AppsflyerManager", "TenjinManager", "AppMetricaManager"], hub.GetSubmodules<IAnalyticsManager>().Select(m => m.GetType().Name));
        Assert.Equal("integration-dev-key", _attribution.DevKey);
        app.GetModule<AdsDouble>()!.Rewarded("revive");
        Assert.Contains("\"name\":\"af_ad_view\"", File.ReadAllText(_attribution.FilePath));

        _fixture.World.SendPause(true);

        var reminder = Assert.Single(_centre.Scheduled);
        Assert.Equal(("reminders", "comeback_title"), (reminder.Channel, reminder.Notification.Title));
        // Only the start of the intent data is compared; what follows "time:" is left open.
        Assert.StartsWith("type:Configs-Notifications-ComeBack.asset time:", reminder.Notification.IntentData);
        Assert.Equal([new LocalNotificationChannel("reminders", "channel_name", "channel_description", ChannelImportance.Low)], _centre.Channels);
        Assert.Contains("\"notificationId\":\"Configs/Notifications/ComeBack24\"", _fixture.World.Preferences.GetString("NotificationsCache"));

        var referrer = new Settled<(string referrer, DateTime referrerClickTime, DateTime installTime)>(
            app.GetModule<IInstallReferrerProvider>()!.GetReferrer());
        // The referrer's answer is read only after one more frame.
        _fixture.Steps(1);
        Assert.Equal("utm_source=google-play&utm_medium=organic", referrer.Value.referrer);
    }
}
