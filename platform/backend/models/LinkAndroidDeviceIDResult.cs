namespace Platform.Backend.Models;

public sealed class LinkAndroidDeviceIDResult
{
}
