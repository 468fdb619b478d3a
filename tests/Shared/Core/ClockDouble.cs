/*
 * Holds one settable second from which the other time members are worked out, so they agree after
 * Set.
 */
using Ulvenca.Core;

namespace TestSupport;

/// The server clock standing at a Unix second the test sets.
internal sealed class ClockDouble : StubModule, IServerTime
{
    private readonly StatefulEvent<long> _now;

    public ClockDouble(long now) => _now = new StatefulEvent<long>(now);

    public IStatefulEvent<long> Now => _now;

    public void Set(long now) => _now.SetValue(now);

    public IPromise<long> GetUnixNow() => Promise<long>.Resolved(_now.Value);

    public IPromise<DateTime> GetNow() => Promise<DateTime>.Resolved(DateTimeOffset.FromUnixTimeSeconds(_now.Value).UtcDateTime);

    /// <summary>
    /// At 100, a stamp of 130 leaves 30 and one of 90 leaves 0.
    /// </summary>
    public long GetSecondsLeft(long timeStamp) => Math.Max(0, timeStamp - _now.Value);
}
