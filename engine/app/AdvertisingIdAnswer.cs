namespace Engine;

/// How the device answers an advertising-identifier request: with an identifier, with an error
/// (empty identifier), or never (null in AppServices.AdvertisingIdAnswer).
public sealed record AdvertisingIdAnswer(string AdvertisingId, bool TrackingEnabled, string Error)
{
    public static AdvertisingIdAnswer Id(string advertisingId, bool trackingEnabled = true) => new(advertisingId, trackingEnabled, "");

    public static AdvertisingIdAnswer Failure(string error) => new("", false, error);
}
