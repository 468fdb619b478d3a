/*
 * Gathers a player's account details, one nested record for each kind of identity; null ones are
 * omitted.
 */
namespace Wire.Models;

[Serializable]
public sealed class UserAccountInfo
{
    public string? PlayFabId;
    public UserTitleInfo? TitleInfo;
    public UserCustomIdInfo? CustomIdInfo;
    public UserFacebookInfo? FacebookInfo;
    public UserAndroidDeviceInfo? AndroidDeviceInfo;
    public UserIosDeviceInfo? IosDeviceInfo;
}
