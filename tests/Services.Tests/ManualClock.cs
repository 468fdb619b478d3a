namespace Services.Tests;

/// A device clock that moves only when told; its local time zone is UTC.
internal sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset UtcNow { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => UtcNow;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void Advance(double seconds) => UtcNow = UtcNow.AddSeconds(seconds);
}
