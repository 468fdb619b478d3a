/*
 * Holds the iOS device identifier within UserAccountInfo, omitted when null.
 */
namespace Wire.Models;

[Serializable]
public sealed class UserIosDeviceInfo
{
    public string? IosDeviceId;
}
