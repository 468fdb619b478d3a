using System.Globalization;

namespace Backend.Local;

/// The embedded backend's clock: the device's, which its owner may set back and forth. It never
/// goes back of the latest time it has seen, which is kept in the database with every write that
/// may have used it, so it holds across runs. A clock up to MostBehind behind that time stands still
/// there: no cooldown runs, nothing is brought back. A clock further behind was set right after
/// standing ahead: it is told once and taken, and the times kept ahead of it are brought back by the
/// rules' caps, so a clock once set years ahead locks nothing for good.
internal sealed class DeviceClock : TimeProvider
{
    public static readonly TimeSpan MostBehind = TimeSpan.FromDays(7);

    private const string LatestKey = "latest time";

    private readonly TimeProvider _device;
    private readonly Action<string>? _tell;
    private readonly Lock _lock = new();
    private DateTimeOffset _latest;
    private DateTimeOffset _kept;

    private DeviceClock(TimeProvider device, DateTimeOffset latest, Action<string>? tell)
    {
        _device = device;
        _latest = _kept = latest;
        _tell = tell;
    }

    /// With the latest time the database has kept, read in the writer's turn as the store opens.
    public static DeviceClock Open(SqliteStore store, TimeProvider device, Action<string>? tell)
    {
        var kept = store.Exclusive(db => (string?)db.Scalar("SELECT value FROM meta WHERE key = @k", ("@k", LatestKey)));
        var latest = long.TryParse(kept, NumberStyles.None, CultureInfo.InvariantCulture, out var milliseconds)
            ? DateTimeOffset.FromUnixTimeMilliseconds(milliseconds)
            : DateTimeOffset.MinValue;
        return new DeviceClock(device, latest, tell);
    }

    public override DateTimeOffset GetUtcNow()
    {
        var now = _device.GetUtcNow();
        DateTimeOffset latest;
        lock (_lock)
        {
            latest = _latest;
            if (now + MostBehind >= latest) return _latest = now > latest ? now : latest;
            _latest = now;
        }
        _tell?.Invoke(string.Create(CultureInfo.InvariantCulture,
            $"The clock stands {(latest - now).TotalDays:F1} days behind the latest time this backend has seen ({latest:u}): " +
            $"taken as set right at {now:u}; times kept ahead of it are brought back to what the rules allow"));
        return now;
    }

    /// In a write: keeps the latest time, when it moved since it was last kept.
    public void Keep(SqlSession db)
    {
        DateTimeOffset latest;
        lock (_lock)
        {
            if (_latest == _kept) return;
            latest = _kept = _latest;
        }
        db.Execute("INSERT INTO meta (key, value) VALUES (@k, @v) ON CONFLICT (key) DO UPDATE SET value = excluded.value",
            ("@k", LatestKey), ("@v", latest.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture)));
    }

    public override long GetTimestamp() => _device.GetTimestamp();

    public override long TimestampFrequency => _device.TimestampFrequency;

    public override TimeZoneInfo LocalTimeZone => _device.LocalTimeZone;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
        _device.CreateTimer(callback, state, dueTime, period);
}
