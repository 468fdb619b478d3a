using Ulvenca.Core;

namespace Ulvenca.Playfab;

public sealed class LeaderboardsConfig : ModuleConfig
{
    public List<PlayfabLeaderboardConfigLink> leaderboards = new();
    public ScoresHandlerLink scoresHandler = new();
}
