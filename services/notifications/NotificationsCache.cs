namespace Ulvenca.Notifications;

/// The player's switch and which platform notification stands for which string id, kept across
/// runs so that a new run can cancel what an earlier one scheduled. String ids are unique.
[Serializable]
public sealed class NotificationsCache
{
    public bool enabled = true;
    public List<NotificationCache> notifications = new();

    [Serializable]
    public sealed class NotificationCache
    {
        public string notificationId = "";
        public int id;
    }
}
