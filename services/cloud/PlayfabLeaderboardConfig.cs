using Engine;
using Ulvenca.Core;

namespace Ulvenca.Playfab;

/// One board: the backend statistic named by id, its title key and icon, and how it is read and posted.
public sealed class PlayfabLeaderboardConfig : DataAsset
{
    public SpriteLink? valueIcon;
    public string titleKey = "";
    public string id = "";

    /// The backend answers at most 100 rows.
    public int maxResultsCount = 100;

    /// Seconds of scaled game time between two automatic posts.
    public int scorePostFrequency = 60;
}
