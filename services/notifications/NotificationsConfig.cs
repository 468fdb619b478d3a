using Ulvenca.Core;

namespace Ulvenca.Notifications;

public sealed class NotificationsConfig : ModuleConfig
{
    /// Scheduled on every pause, in this order.
    public ComeBackNotification[] comeBackNotifications = [];
    public NotificationChannelLink defaultChannel = new();
    public int minSecondsUntilFirstNotification = 300;
    public string defaultSmallIcon = "icon_small";
    public string defaultLargeIcon = "icon_large";

    public NotificationChannel? MainChannel => defaultChannel.Value;

    /// A reminder that the player hasn't been back for the given hours.
    [Serializable]
    public sealed class ComeBackNotification
    {
        public int hours;
        public NotificationLink notification = new();
    }
}
