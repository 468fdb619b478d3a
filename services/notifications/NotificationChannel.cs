using Engine;

namespace Ulvenca.Notifications;

/// The name and description are localization keys.
public sealed class NotificationChannel : DataAsset
{
    public string id = "";
    public string nameKey = "";
    public string description = "";
    public NotificationImportance importance = NotificationImportance.High;
}
