using Ulvenca.Core;

namespace Ulvenca.ServerTime;

/// The device clock in whole Unix seconds, published once per second from the frame loop.
[DefaultModule]
[DisallowCustomModuleBehaviours]
public sealed class ServerTimeManager : BehaviourModule, IServerTime
{
    private readonly StatefulEvent<long> _now = new(0);
    private long _prevNow;

    /// The device clock; tests put a clock of their own here.
    internal TimeProvider Clock { get; set; } = TimeProvider.System;

    public IStatefulEvent<long> Now
    {
        get
        {
            Tick();
            return _now;
        }
    }

    public IPromise<long> GetUnixNow() => Promise<long>.Resolved(UnixNow());

    public IPromise<DateTime> GetNow() =>
        Promise<DateTime>.Resolved(DateTime.SpecifyKind(Clock.GetLocalNow().DateTime, DateTimeKind.Local));

    public long GetSecondsLeft(long timeStamp)
    {
        Tick();
        var now = _now.Value;
        return timeStamp < now ? 0 : timeStamp - now;
    }

    protected override IPromise GetInitPromise()
    {
        var promise = Promise.Create();
        GetUnixNow().Done(_ => promise.Resolve());
        return promise;
    }

    protected override void OnFrame() => Tick();

    /// Publishes only when the whole second differs, so subscribers hear at most one change per
    /// frame; a clock set back moves the value back.
    private void Tick()
    {
        if (!Initialized) return;
        var now = UnixNow();
        if (now == _prevNow) return;
        _prevNow = now;
        _now.SetValue(now);
    }

    private long UnixNow() => Clock.GetUtcNow().ToUnixTimeSeconds();
}
