/*
 * Holds the Android device identifier within UserAccountInfo, omitted when null.
 */
namespace Wire.Models;

[Serializable]
public sealed class UserAndroidDeviceInfo
{
    public string? AndroidDeviceId;
}
