/*
 * Collects default notifications in call order with their keys and delay in seconds, without
 * scheduling anything. Enabled is only a stored flag: ScheduleDefault does not look at it and
 * records while it is false too.
 */
using Ulvenca.Core;

namespace Sdk.Tests.Doubles;

internal sealed class NotificationsDouble : StubModule, INotificationsManager
{
    public List<(string Title, string Message, long Delay, string? ExtraId)> Scheduled { get; } = new();

    public bool Enabled { get; set; } = true;

    public void ScheduleDefault(string titleKey, string messageKey, long secondsDelay, string? extraId) =>
        Scheduled.Add((titleKey, messageKey, secondsDelay, extraId));

    public void Schedule(ILink notificationLink, long secondsDelay, string? extraId) => throw new NotSupportedException();

    public void Cancel(ILink notificationLink, string? extraId) => throw new NotSupportedException();
}
