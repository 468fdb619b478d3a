namespace Platform.Notifications;

/// A notification as the platform hands it to the application: its id, its channel and itself.
public sealed record NotificationIntent(int Id, string Channel, LocalNotification Notification);
