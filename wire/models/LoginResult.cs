namespace Wire.Models;

/// The answer of every login. The session ticket stays inside the client and is not part of it.
[Serializable]
public sealed class LoginResult
{
    public string? PlayFabId;
    public bool NewlyCreated;
    public GetPlayerCombinedInfoResultPayload? InfoResultPayload;
    /// The login before this one; the earliest time when there was none.
    public DateTime? LastLoginTime;
    public UserSettings? SettingsForUser;
}
