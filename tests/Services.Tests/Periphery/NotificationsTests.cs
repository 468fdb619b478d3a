/*
 * Checks the Android notifications module against a notification centre whose time the test moves
 * by hand. The constructor registers the channel, a come-back notification and the config as
 * resources, and Start builds the module on them. Tests then raise pauses, schedule or cancel, and
 * inspect the shared centre, the cache stored in preferences and the info log. Centre and module
 * read the same _now, so fire times can be compared exactly.
 */
using Engine;
using Platform.Notifications;
using Ulvenca.Core;
using Ulvenca.LocalCacheManager;
using Ulvenca.Notifications;

namespace Services.Tests.Periphery;

/// <summary>
/// NotificationCentre.Shared is static, so these tests must not run in parallel with others that
/// replace it.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class NotificationsTests : IDisposable
{
    private const string ComeBackPath = "Configs/Notifications/ComeBack";

    private readonly ServicesRig _fixture = new();
    private readonly ModulesApp _app = new() { Boot = new PauseBoot() };
    private readonly NotificationChannel _channel = new() { id = "main", nameKey = "channel_name", description = "channel_description" };
    private readonly NotificationsConfig _config;
    /// <summary>
    /// The clocks are lambdas that read this field at each call, so assigning it moves the time of
    /// the centre and the module together.
    /// </summary>
    private DateTimeOffset _now = new(2025, 3, 1, 12, 0, 0, TimeSpan.Zero);

    public NotificationsTests()
    {
        _app.Modules.Add(new JsonSerializator());
        _app.Modules.Add(new Texts());
        var resources = _fixture.World.Resources;
        resources.Register("Configs/Notifications/MainChannel", _channel);
        resources.Register(ComeBackPath, new Notification { titleKey = "comeback_title", textKey = "comeback_text", smallIconId = "s", largeIconId = "l" });
        // Both reminders use one notification path; the hours added to it keep their cache entries
        // apart, as in ComeBack24 and ComeBack72.
        _config = new NotificationsConfig
        {
            comeBackNotifications = [ComeBack(24), ComeBack(72)],
            defaultChannel = Link.Create<NotificationChannelLink>("Configs/Notifications/MainChannel"),
        };
        resources.Register("Configs/NotificationsConfig", _config);
        NotificationCentre.Shared = Centre();
    }

    public void Dispose()
    {
        NotificationCentre.Shared = null;
        _fixture.Dispose();
    }

    private PauseBoot Boot => (PauseBoot)_app.Boot!;

    private static NotificationsConfig.ComeBackNotification ComeBack(int hours) =>
        new() { hours = hours, notification = Link.Create<NotificationLink>(ComeBackPath) };

    /// <summary>
    /// A new centre put into Shared plays the application starting again; openedFrom names the
    /// notification the user opened it with.
    /// </summary>
    private NotificationCentre Centre(int? openedFrom = null) =>
        new(new NotificationCentreOptions { Clock = () => _now.LocalDateTime, OpenedFromId = openedFrom });

    /// <summary>
    /// The clock is set before Init, and SetUp supplies the app first. Calling this twice in a test
    /// shows what a later run reads back from the stored cache.
    /// </summary>
    private AndroidNotificationsManager Start()
    {
        var module = new AndroidNotificationsManager(Link.Create<ModuleConfigLink>("Configs/NotificationsConfig")) { Clock = () => _now };
        module.SetUp(_app);
        module.Init();
        return module;
    }

    /// <summary>
    /// Converts to local time just as the centre's clock does; a UTC value would differ on a
    /// machine in another time zone.
    /// </summary>
    private DateTime In(long seconds) => _now.AddSeconds(seconds).LocalDateTime;

    /// <summary>
    /// Reads the stored text itself, so the tests see what a later run would load and not what the
    /// module holds in memory.
    /// </summary>
    private NotificationsCache StoredCache() => JsonRecords.FromJson<NotificationsCache>(_fixture.World.Preferences.GetString("NotificationsCache"))!;

    private IEnumerable<string> Lines() => _fixture.Log.Texts(LogLevel.Info);

    /// <summary>
    /// The value 7 has no named case of its own in this table and is expected to become the default
    /// importance.
    /// </summary>
    [Theory]
    [InlineData(NotificationImportance.None, ChannelImportance.None)]
    [InlineData(NotificationImportance.Low, ChannelImportance.Low)]
    [InlineData(NotificationImportance.High, ChannelImportance.High)]
    [InlineData((NotificationImportance)7, ChannelImportance.Default)]
    public void Start_up_registers_the_localized_channel_and_clears_everything_an_earlier_run_left(NotificationImportance importance, ChannelImportance expected)
    {
        _channel.importance = importance;
        var earlier = NotificationCentre.Shared;
        // One notification is a minute overdue and the other ten minutes ahead, so the start has
        // both a displayed and a scheduled one to clear.
        earlier.SendNotification(new LocalNotification { FireTime = In(-60) }, "main");
        earlier.SendNotification(new LocalNotification { FireTime = In(600) }, "main");
        NotificationCentre.Shared = Centre();

        Start();

        Assert.Equal([new LocalNotificationChannel("main", "[channel_name]", "[channel_description]", expected)], NotificationCentre.Shared.Channels);
        Assert.Empty(NotificationCentre.Shared.Scheduled);
        Assert.Empty(NotificationCentre.Shared.Displayed);
    }

    [Fact]
    public void Each_pause_schedules_the_come_back_reminders_and_the_next_pause_replaces_them()
    {
        var centre = NotificationCentre.Shared;
        Start();

        Boot.Pause();
        // ToArray keeps the ids of the first pause, so they can be compared after the second one
        // has replaced them.
        var first = centre.Scheduled.Select(n => n.Id).ToArray();
        Boot.Pause();

        var scheduled = centre.Scheduled;
        Assert.Equal(2, scheduled.Count);
        Assert.Empty(first.Intersect(scheduled.Select(n => n.Id)));
        Assert.Equal(
        [
            new LocalNotification
            {
                // 24 hours are 86,400 seconds and 72 hours 259,200. The type in the intent data is
                // the resource path with its slashes turned into hyphens.
                Title = "[comeback_title]", Text = "[comeback_text]", FireTime = In(86_400), SmallIcon = "s", LargeIcon = "l",
                IntentData = "type:Configs-Notifications-ComeBack time:" + In(86_400),
            },
            new LocalNotification
            {
                Title = "[comeback_title]", Text = "[comeback_text]", FireTime = In(259_200), SmallIcon = "s", LargeIcon = "l",
                IntentData = "type:Configs-Notifications-ComeBack time:" + In(259_200),
            },
        ], scheduled.Select(n => n.Notification));
        Assert.All(scheduled, n => Assert.Equal("main", n.Channel));
        // The second pause overwrites the entries of the first, so the cache still has one per
        // reminder, each with the id now scheduled.
        Assert.Equal(
            [(ComeBackPath + "24", scheduled[0].Id), (ComeBackPath + "72", scheduled[1].Id)],
            StoredCache().notifications.Select(e => (e.notificationId, e.id)));
        Assert.Equal("Notification scheduled: " + ComeBackPath + "24, time: " + In(86_400), Lines().First());
        // Two reminders on each of two pauses give four lines, although only two notifications
        // remain scheduled.
        Assert.Equal(4, Lines().Count(line => line.StartsWith("Notification scheduled: ")));
    }

    /// <summary>
    /// A delay of 10 seconds is raised to 300, while 3600 is above the minimum and stays as it is.
    /// </summary>
    [Theory]
    [InlineData(10, 300)]
    [InlineData(3600, 3600)]
    public void A_reminder_by_keys_fires_no_sooner_than_the_least_delay_with_the_default_icons(long delay, long firesIn)
    {
        var module = Start();

        module.ScheduleDefault("quest_title", "quest_text", delay, "#3");

        var scheduled = Assert.Single(NotificationCentre.Shared.Scheduled);
        Assert.Equal(new LocalNotification
        {
            Title = "[quest_title]", Text = "[quest_text]", FireTime = In(firesIn), SmallIcon = "icon_small", LargeIcon = "icon_large",
            IntentData = "type:quest_title time:" + In(firesIn),
        }, scheduled.Notification);
        // The cache key joins title key, text key and suffix, whereas the intent data above names
        // the title key alone.
        Assert.Equal(("quest_titlequest_text#3", scheduled.Id), StoredCache().notifications.Select(e => (e.notificationId, e.id)).Single());
    }

    [Fact]
    public void Switched_off_nothing_is_scheduled_what_was_scheduled_stays_and_the_switch_is_kept()
    {
        var module = Start();
        module.ScheduleDefault("quest_title", "quest_text", 600, null);
        // Counted after the first reminder is stored, so the comparison below covers only what
        // happens from the switch onwards.
        var saves = ((MemoryPreferenceStore)_fixture.World.Preferences).SaveCount;

        module.Enabled = false;
        // Setting the same value again must not save: the count may rise by one in total, and the
        // pause and the refused reminder add nothing either.
        module.Enabled = false;
        Boot.Pause();
        module.ScheduleDefault("other_title", "other_text", 600, null);

        Assert.Equal(["[quest_title]"], NotificationCentre.Shared.Scheduled.Select(n => n.Notification.Title));
        Assert.Equal(saves + 1, ((MemoryPreferenceStore)_fixture.World.Preferences).SaveCount);
        Assert.False(StoredCache().enabled);
        // A second module, started on the same preferences, comes up switched off because it reads
        // the switch from the cache.
        Assert.False(Start().Enabled);
    }

    [Fact]
    public void A_notification_received_while_running_is_removed_at_once_and_logged()
    {
        var module = Start();
        module.Schedule(Link.Create<NotificationLink>(ComeBackPath), 300, "x");
        var id = NotificationCentre.Shared.Scheduled.Single().Id;

        // The reminder is due exactly now; the steps that follow let the centre deliver it and the
        // module react.
        _now = _now.AddSeconds(300);
        _fixture.Steps(2);

        Assert.Empty(NotificationCentre.Shared.Displayed);
        Assert.Empty(NotificationCentre.Shared.Scheduled);
        Assert.Equal(
            $"Notification received : {id}\n\n Notification received: \n .Title: [comeback_title]\n .Body: [comeback_text]\n .Channel: main",
            Lines().Last());
    }

    [Fact]
    public void The_notification_that_opened_the_application_is_logged_at_start_up()
    {
        // The notification was due ten seconds ago, as one the user could have opened. The new
        // centre is given its id and the module logs its channel and intent data.
        var id = NotificationCentre.Shared.SendNotification(new LocalNotification { FireTime = In(-10), IntentData = "type:Configs-Notifications-ComeBack time:x" }, "main");
        NotificationCentre.Shared = Centre(openedFrom: id);

        Start();

        Assert.Equal([$"app opened from notification: id {id} from channel main, intent data is: type:Configs-Notifications-ComeBack time:x"], Lines());
    }

    [Fact]
    public void Cancel_removes_the_stored_notification_keeps_its_entry_and_takes_only_notification_links()
    {
        var module = Start();
        var link = Link.Create<NotificationLink>(ComeBackPath);
        module.Schedule(link, 600, "a");
        module.Schedule(link, 600, "b");

        // Just the scheduled notification goes; the entry for a stays in the cache beside b, so an
        // entry there does not prove that something is still scheduled.
        module.Cancel(link, "a");

        Assert.Equal(["[comeback_title]"], NotificationCentre.Shared.Scheduled.Select(n => n.Notification.Title));
        Assert.Equal([ComeBackPath + "a", ComeBackPath + "b"], StoredCache().notifications.Select(e => e.notificationId));
        // The path is the same as before, so it is the type of the link that makes Cancel throw.
        Assert.Throws<ArgumentException>(() => module.Cancel(Link.Create<ObjectTemplateLink>(ComeBackPath), "a"));
    }

    [Fact]
    public void After_unload_neither_a_pause_nor_a_received_notification_reaches_the_module()
    {
        var module = Start();
        module.ScheduleDefault("quest_title", "quest_text", 300, null);

        // Were the module still listening, the pause would schedule two reminders and the one
        // falling due would be removed and logged. Instead it stays displayed and nothing new is
        // scheduled.
        module.Unload();
        Boot.Pause();
        _now = _now.AddSeconds(300);
        _fixture.Steps(2);

        Assert.Single(NotificationCentre.Shared.Displayed);
        Assert.Empty(NotificationCentre.Shared.Scheduled);
        Assert.DoesNotContain(Lines(), line => line.StartsWith("Notification received"));
    }
}
