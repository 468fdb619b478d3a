/*
 * Describes a channel; registering one replaces those held under its Id.
 */
namespace Platform.Notifications;

public sealed record LocalNotificationChannel(string Id, string Name, string Description, ChannelImportance Importance);
