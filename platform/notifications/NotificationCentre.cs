using System.Diagnostics.CodeAnalysis;
using Engine;

namespace Platform.Notifications;

/// Stand-in for the platform's notification centre. Scheduled notifications become displayed once
/// their fire time has come: at start-up for those that came due while the application was away,
/// and each frame while it runs, when the received event is raised for them on the main thread.
/// Everything lives in one file in the data folder.
public sealed partial class NotificationCentre
{
    private static readonly Lock SharedGate = new();
    private static NotificationCentre? _shared;

    private readonly Lock _lock = new();
    private readonly NotificationCentreOptions _options;
    private readonly PluginThread _thread;
    private NotificationIntent? _lastIntent;

    public NotificationCentre(NotificationCentreOptions? options = null)
    {
        _options = options ?? new NotificationCentreOptions();
        _thread = new PluginThread("NotificationCentre", DeliverDue);
    }

    /// The centre the application talks to; the host may replace it before the application boots.
    /// Setting null drops it; the next use makes one with the default options.
    [AllowNull]
    public static NotificationCentre Shared
    {
        get
        {
            lock (SharedGate) return _shared ??= new NotificationCentre();
        }
        set
        {
            lock (SharedGate) _shared = value;
        }
    }

    public bool IsInitialized { get; private set; }

    /// Raised on the main thread for a notification that comes due while the application runs.
    public event Action<NotificationIntent>? NotificationReceived;

    public IReadOnlyList<LocalNotificationChannel> Channels
    {
        get
        {
            lock (_lock) return State.Channels.ToArray();
        }
    }

    public IReadOnlyList<NotificationIntent> Scheduled => Select(displayed: false);

    public IReadOnlyList<NotificationIntent> Displayed => Select(displayed: true);

    /// Reads the file, shows what came due meanwhile, notes the notification that opened the
    /// application and starts the due checks.
    public void Initialize()
    {
        lock (_lock)
        {
            DisplayDue();
            var opened = _options.OpenedFromId;
            var tapped = opened == null ? null : State.Notifications.Find(n => n.Id == opened && n.Displayed);
            _lastIntent = tapped == null ? null : tapped.ToIntent();
            IsInitialized = true;
        }
        _thread.Ensure();
    }

    /// Null when the application was not opened from a notification.
    public NotificationIntent? GetLastNotificationIntent()
    {
        lock (_lock) return _lastIntent;
    }

    /// A channel with the same id is replaced.
    public void RegisterChannel(LocalNotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        lock (_lock)
        {
            State.Channels.RemoveAll(c => c.Id == channel.Id);
            State.Channels.Add(channel);
            Save();
        }
    }

    /// Schedules the notification; the answer is its id, unique on this device.
    public int SendNotification(LocalNotification notification, string channelId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        ArgumentNullException.ThrowIfNull(channelId);
        lock (_lock)
        {
            var id = State.NextId++;
            State.Notifications.Add(new StoredNotification { Id = id, Channel = channelId, Notification = notification });
            Save();
            return id;
        }
    }

    /// Scheduled or displayed; an unknown id is ignored.
    public void CancelNotification(int id) => Remove(n => n.Id == id);

    public void CancelAllDisplayedNotifications() => Remove(n => n.Displayed);

    public void CancelAllScheduledNotifications() => Remove(n => !n.Displayed);

    public void CancelAllNotifications() => Remove(_ => true);

    private IReadOnlyList<NotificationIntent> Select(bool displayed)
    {
        lock (_lock) return State.Notifications.Where(n => n.Displayed == displayed).Select(n => n.ToIntent()).ToArray();
    }

    private void Remove(Predicate<StoredNotification> match)
    {
        lock (_lock)
        {
            if (State.Notifications.RemoveAll(match) > 0) Save();
        }
    }

    /// Checked every frame; a list is made only when something came due.
    private List<StoredNotification>? DisplayDue()
    {
        var now = _options.Clock();
        List<StoredNotification>? due = null;
        foreach (var n in State.Notifications)
        {
            if (n.Displayed || n.Notification.FireTime > now) continue;
            (due ??= new List<StoredNotification>()).Add(n);
        }
        if (due == null) return null;
        foreach (var notification in due) notification.Displayed = true;
        Save();
        return due;
    }

    private void DeliverDue()
    {
        List<StoredNotification>? due;
        lock (_lock) due = DisplayDue();
        var received = NotificationReceived;
        if (due == null || received == null) return;
        foreach (var notification in due)
        {
            var intent = notification.ToIntent();
            foreach (var handler in received.GetInvocationList())
            {
                try
                {
                    ((Action<NotificationIntent>)handler)(intent);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
    }
}
