using Engine;
using Ulvenca.Core;

namespace Ulvenca.Playfab;

/// The game's score source for the leaderboards, authored as a configuration asset.
public abstract class ScoresHandler : DataAsset
{
    public abstract Func<BigNumber> GetScoreForLeaderboard(string id);

    public abstract bool CanPostScore(string id);
}
