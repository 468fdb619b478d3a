namespace Platform.Notifications;

public sealed class NotificationCentreOptions
{
    /// Null: the engine's persistent data folder.
    public string? DataFolder { get; init; }

    /// Channels, notifications and the next id, kept across runs.
    public string FileName { get; init; } = "notifications.json";

    /// The device's local time, against which fire times are due.
    public Func<DateTime> Clock { get; init; } = () => DateTime.Now;

    /// Asked before each save: false once the data folder can no longer keep the file (removed or
    /// replaced under the run). Such a save writes nothing and makes no folder; the state stays in memory.
    public Func<bool>? FolderKept { get; init; }

    /// The notification a tap on which opened the application; null when it was started normally.
    public int? OpenedFromId { get; init; }
}
