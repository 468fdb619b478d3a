/*
 * Describes a player as logins and leaderboard entries show them.
 */
namespace Wire.Models;

[Serializable]
public sealed class PlayerProfileModel
{
    public string? PlayerId;
    public string? TitleId;
    public string? DisplayName;
    public string? AvatarUrl;
}
