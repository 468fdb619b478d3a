namespace Wire.Models;

/// An empty AndroidDeviceId is filled with the client's DeviceId setting.
public sealed class LinkAndroidDeviceIDRequest
{
    public string? AndroidDevice;
    public string? AndroidDeviceId;
    public string? OS;
    public bool? ForceLink;
}
