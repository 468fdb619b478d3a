using Platform.Notifications;
using Ulvenca.Core;

namespace Ulvenca.Notifications;

// Scheduling under string ids: a string id scheduled again replaces its earlier notification.
public sealed partial class AndroidNotificationsManager
{
    public void Schedule(ILink notificationLink, long secondsDelay, string? extraId)
    {
        var link = AsNotificationLink(notificationLink);
        if (!CanSchedule(secondsDelay, out var fireTime)) return;
        var asset = link.Value;
        if (!asset)
        {
            LogError("Notification not found: " + link.Path);
            return;
        }
        Send(new LocalNotification
        {
            Title = Text(asset!.titleKey),
            Text = Text(asset.textKey),
            FireTime = fireTime,
            SmallIcon = asset.smallIconId,
            LargeIcon = asset.largeIconId,
            IntentData = string.Format("type:{0} time:{1}", link, fireTime),
        }, link.Id + extraId);
    }

    public void ScheduleDefault(string titleKey, string messageKey, long secondsDelay, string? extraId)
    {
        if (!CanSchedule(secondsDelay, out var fireTime)) return;
        var config = Config;
        Send(new LocalNotification
        {
            Title = Text(titleKey),
            Text = Text(messageKey),
            FireTime = fireTime,
            SmallIcon = config.defaultSmallIcon,
            LargeIcon = config.defaultLargeIcon,
            IntentData = string.Format("type:{0} time:{1}", titleKey, fireTime),
        }, titleKey + messageKey + extraId);
    }

    /// The cache entry stays; scheduling the id again replaces it.
    public void Cancel(ILink notificationLink, string? extraId) => CancelStored(AsNotificationLink(notificationLink).Id + extraId);

    /// Off schedules nothing; otherwise the fire time is the device's local time after the delay,
    /// raised to the configured least delay.
    private bool CanSchedule(long secondsDelay, out DateTime fireTime)
    {
        fireTime = default;
        if (!Enabled) return false;
        var delay = Math.Max(secondsDelay, Config.minSecondsUntilFirstNotification);
        fireTime = DateTimeOffset.FromUnixTimeSeconds(Clock().ToUnixTimeSeconds() + delay).LocalDateTime;
        return true;
    }

    private void Send(LocalNotification notification, string notificationId)
    {
        var channel = Config.MainChannel;
        if (!channel)
        {
            LogError("Notification channel is not set");
            return;
        }
        CancelStored(notificationId);
        var id = Centre.SendNotification(notification, channel!.id);
        var cache = Cache;
        cache.notifications.RemoveAll(entry => entry.notificationId == notificationId);
        cache.notifications.Add(new NotificationsCache.NotificationCache { notificationId = notificationId, id = id });
        Engine.Log.Info(string.Format("Notification scheduled: {0}, time: {1}", notificationId, notification.FireTime));
        StoreCache();
    }

    private void CancelStored(string notificationId)
    {
        var entry = Cache.notifications.Find(e => e.notificationId == notificationId);
        if (entry != null) Centre.CancelNotification(entry.id);
    }

    private static NotificationLink AsNotificationLink(ILink link) =>
        link as NotificationLink ?? throw new ArgumentException("The link must be a NotificationLink.", nameof(link));
}
