namespace Wire.Models;

/// An empty DeviceId is filled with the client's DeviceId setting.
public sealed class LinkIOSDeviceIDRequest
{
    public string? DeviceId;
    public string? DeviceModel;
    public string? OS;
    public bool? ForceLink;
}
