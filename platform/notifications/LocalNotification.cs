namespace Platform.Notifications;

/// What a notification shows and when; the fire time is the device's local time.
public sealed record LocalNotification
{
    public string Title { get; init; } = "";

    public string Text { get; init; } = "";

    public DateTime FireTime { get; init; }

    public string? SmallIcon { get; init; }

    public string? LargeIcon { get; init; }

    /// Handed back to the application that a tap on the notification opens.
    public string? IntentData { get; init; }
}
