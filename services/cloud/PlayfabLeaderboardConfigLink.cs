/*
 * A serializable link to one board's settings, its behaviour inherited from LinkTo.
 */
using Ulvenca.Core;

namespace Ulvenca.Playfab;

[Serializable]
public sealed class PlayfabLeaderboardConfigLink : LinkTo<PlayfabLeaderboardConfig>
{
}
