namespace Wire.Models;

/// The answer of the global and the friends leaderboard reads.
public sealed class GetLeaderboardResult
{
    public List<PlayerLeaderboardEntry>? Leaderboard;
    public int Version;
}
