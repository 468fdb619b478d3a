namespace Platform.Backend.Models;

[Serializable]
public sealed class UserAndroidDeviceInfo
{
    public string? AndroidDeviceId;
}
