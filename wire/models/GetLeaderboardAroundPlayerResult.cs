/*
 * Holds the entries around a player; Version is written even when 0.
 */
namespace Wire.Models;

public sealed class GetLeaderboardAroundPlayerResult
{
    public List<PlayerLeaderboardEntry>? Leaderboard;
    public int Version;
}
