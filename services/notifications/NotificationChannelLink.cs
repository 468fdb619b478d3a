using Ulvenca.Core;

namespace Ulvenca.Notifications;

[Serializable]
[LinkFolder("Configs")]
public sealed class NotificationChannelLink : LinkTo<NotificationChannel>
{
}
