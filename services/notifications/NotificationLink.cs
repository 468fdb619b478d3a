using Ulvenca.Core;

namespace Ulvenca.Notifications;

[Serializable]
[LinkFolder("Configs")]
public sealed class NotificationLink : LinkTo<Notification>
{
    /// The first part of the string id of every notification scheduled from this asset.
    public string Id => ResourcesPath;
}
