namespace Platform.Notifications;

/// The platform's importance levels, by their platform values.
public enum ChannelImportance
{
    None = 0,
    Min = 1,
    Low = 2,
    Default = 3,
    High = 4,
}
