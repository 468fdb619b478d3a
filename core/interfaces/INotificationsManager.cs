namespace Ulvenca.Core;

/// Local notifications under string ids: scheduling an id again replaces its earlier notification.
public interface INotificationsManager : IModule
{
    /// The link is a link to a notification asset; the id is the link's Id followed by extraId.
    void Schedule(ILink notificationLink, long secondsDelay, string? extraId);

    /// The id is titleKey, messageKey and extraId joined.
    void ScheduleDefault(string titleKey, string messageKey, long secondsDelay, string? extraId);

    void Cancel(ILink notificationLink, string? extraId);

    /// The player's switch; off stops all scheduling.
    bool Enabled { get; set; }
}
