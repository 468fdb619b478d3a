namespace Wire.Models;

/// ExternalPlatformFriends is the newer form of IncludeFacebookFriends; when both are given it decides.
public sealed class GetFriendLeaderboardRequest
{
    public string? StatisticName;
    public int StartPosition;
    public int? MaxResultsCount;
    public bool? IncludeFacebookFriends;
    public ExternalFriendSources? ExternalPlatformFriends;
    public int? Version;
}
