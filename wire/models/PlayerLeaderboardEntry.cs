namespace Wire.Models;

/// Position is 0-based.
public sealed class PlayerLeaderboardEntry
{
    /// <summary>
    /// Position 0 is first place, and it is written like any other number.
    /// </summary>
    public string? PlayFabId;
    public string? DisplayName;
    public int Position;
    public int StatValue;
    public PlayerProfileModel? Profile;
}
