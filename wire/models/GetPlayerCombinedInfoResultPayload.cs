/*
 * Carries a login's optional account and profile parts; null parts are omitted.
 */
namespace Wire.Models;

[Serializable]
public sealed class GetPlayerCombinedInfoResultPayload
{
    public UserAccountInfo? AccountInfo;
    public PlayerProfileModel? PlayerProfile;
}
