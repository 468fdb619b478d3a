namespace Platform.Backend.Models;

[Serializable]
public sealed class UserIosDeviceInfo
{
    public string? IosDeviceId;
}
