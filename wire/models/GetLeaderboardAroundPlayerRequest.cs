/*
 * Asks for leaderboard entries around one player; null members are left unsent.
 */
namespace Wire.Models;

public sealed class GetLeaderboardAroundPlayerRequest
{
    public string? StatisticName;
    public int? MaxResultsCount;
    public string? PlayFabId;
    public int? Version;
}
