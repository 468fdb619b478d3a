namespace Platform.Backend.Models;

public sealed class GetFriendLeaderboardRequest
{
    public string? StatisticName;
    public int StartPosition;
    public int? MaxResultsCount;
    public bool? IncludeFacebookFriends;
    public int? Version;
}
