namespace Wire.Models;

/// Without PlayFabId the caller's own data; another player's data shows only its Public entries.
public sealed class GetUserDataRequest
{
    public List<string>? Keys;
    public string? PlayFabId;
    public uint? IfChangedFromDataVersion;
}
