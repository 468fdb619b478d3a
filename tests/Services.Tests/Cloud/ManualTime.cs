namespace Services.Tests.Cloud;

/// The local backend's clock, moved by hand (session expiry).
internal sealed class ManualTime : TimeProvider
{
    public DateTimeOffset Now { get; set; } = DateTimeOffset.UnixEpoch.AddYears(55);

    public override DateTimeOffset GetUtcNow() => Now;
}
