namespace Wire.Models;

/// Which parts of the combined player info a login answers with.
[Serializable]
public sealed class GetPlayerCombinedInfoRequestParams
{
    public bool GetUserAccountInfo;
    public bool GetPlayerProfile;
}
