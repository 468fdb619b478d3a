namespace Ulvenca.Notifications;

public enum NotificationImportance
{
    None = 0,
    Low = 1,
    High = 2,
}
