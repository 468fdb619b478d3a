using Engine;
using System.Globalization;
using Platform.Notifications;
using Ulvenca.Core;

namespace Ulvenca.Notifications;

/// Local notifications on one channel: come-back reminders scheduled on every pause, and
/// reminders asked for by localization keys. Each start-up clears what the platform holds, so
/// reminders exist only while the application is away. The scheduling and notification lines are
/// always written.
[Configurable(typeof(NotificationsConfig))]
[DependsOnModules(typeof(ILocalizationManager), typeof(ISerializator))]
public sealed partial class AndroidNotificationsManager : Module, INotificationsManager
{
    private NotificationsCache? _notificationsCache;
    private NotificationsConfig? _config;
    private NotificationCentre? _centre;
    private IBoot? _boot;

    public AndroidNotificationsManager(ModuleConfigLink? configLink) : base(configLink)
    {
    }

    /// A manifest entry without a configuration: no channel and no come-back reminders.
    public AndroidNotificationsManager() : this(null)
    {
    }

    public bool Enabled
    {
        get => Cache.enabled;
        set
        {
            if (Cache.enabled == value) return;
            Cache.enabled = value;
            StoreCache();
        }
    }

    /// The device's clock; tests set their own.
    internal Func<DateTimeOffset> Clock { get; set; } = () => DateTimeOffset.UtcNow;

    private NotificationCentre Centre => _centre ??= NotificationCentre.Shared;

    private NotificationsConfig Config
    {
        get
        {
            if (_config) return _config!;
            var config = GetModuleConfig<NotificationsConfig>();
            _config = config ? config : new NotificationsConfig();
            return _config!;
        }
    }

    private NotificationsCache Cache
    {
        get
        {
            if (_notificationsCache != null) return _notificationsCache;
            var store = App.Serializator;
            var stored = EngineObject.IsPresent(store) && store!.Exists<NotificationsCache>() ? store.Deserialize<NotificationsCache>() : null;
            return _notificationsCache = stored ?? new NotificationsCache();
        }
    }

    public override void Unload()
    {
        Centre.NotificationReceived -= CancelReceived;
        Centre.NotificationReceived -= LogReceived;
        // The boot outlives a restarted application; a stale module must not schedule on its pauses.
        if (EngineObject.IsPresent(_boot)) _boot!.OnPaused -= ScheduleComeBacks;
        base.Unload();
    }

    protected override IPromise GetInitPromise()
    {
        var centre = Centre;
        centre.Initialize();
        var config = Config;
        RegisterMainChannel(centre, config.MainChannel);
        centre.CancelAllDisplayedNotifications();
        centre.CancelAllScheduledNotifications();
        centre.CancelAllNotifications();
        centre.NotificationReceived += CancelReceived;
        var opened = centre.GetLastNotificationIntent();
        if (opened != null)
        {
            Engine.Log.Info(string.Format("app opened from notification: id {0} from channel {1}, intent data is: {2}",
                opened.Id, opened.Channel, opened.Notification.IntentData));
        }
        centre.NotificationReceived += LogReceived;
        _boot = App.Boot;
        if (EngineObject.IsPresent(_boot)) _boot!.OnPaused += ScheduleComeBacks;
        foreach (var entry in config.comeBackNotifications) CancelStored(ComeBackId(entry));
        return Promise.Resolved();
    }

    internal static ChannelImportance ToPlatform(NotificationImportance importance) => importance switch
    {
        NotificationImportance.None => ChannelImportance.None,
        NotificationImportance.Low => ChannelImportance.Low,
        NotificationImportance.High => ChannelImportance.High,
        _ => ChannelImportance.Default,
    };

    private void RegisterMainChannel(NotificationCentre centre, NotificationChannel? channel)
    {
        if (!channel)
        {
            LogError("Notification channel is not set");
            return;
        }
        centre.RegisterChannel(new LocalNotificationChannel(
            channel!.id, Text(channel.nameKey), Text(channel.description), ToPlatform(channel.importance)));
    }

    private void ScheduleComeBacks()
    {
        foreach (var entry in Config.comeBackNotifications)
        {
            Schedule(entry.notification, entry.hours * 3600L, HoursText(entry));
        }
    }

    private void CancelReceived(NotificationIntent received) => Centre.CancelNotification(received.Id);

    private static void LogReceived(NotificationIntent received) =>
        Engine.Log.Info(string.Format("Notification received : {0}\n", received.Id)
            + "\n Notification received: \n .Title: " + received.Notification.Title
            + "\n .Body: " + received.Notification.Text
            + "\n .Channel: " + received.Channel);

    private void StoreCache()
    {
        var store = App.Serializator;
        if (EngineObject.IsPresent(store)) store!.Serialize(Cache, true);
    }

    private string Text(string key)
    {
        var local = App.Local;
        return EngineObject.IsPresent(local) ? local!.GetText(key) : key;
    }

    private static string ComeBackId(NotificationsConfig.ComeBackNotification entry) => entry.notification.Id + HoursText(entry);

    private static string HoursText(NotificationsConfig.ComeBackNotification entry) => entry.hours.ToString(CultureInfo.InvariantCulture);
}
