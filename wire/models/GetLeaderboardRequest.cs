/*
 * Asks for a leaderboard page; StartPosition is sent even when 0.
 */
namespace Wire.Models;

public sealed class GetLeaderboardRequest
{
    public string? StatisticName;
    public int StartPosition;
    public int? MaxResultsCount;
    public int? Version;
}
