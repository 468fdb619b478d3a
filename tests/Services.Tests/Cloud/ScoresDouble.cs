using Ulvenca.Core;
using Ulvenca.Playfab;

namespace Services.Tests.Cloud;

/// The game's score source: a score per board id and one switch for posting.
internal sealed class ScoresDouble : ScoresHandler
{
    public Dictionary<string, BigNumber> Scores { get; } = new();

    public bool Allowed { get; set; } = true;

    public override Func<BigNumber> GetScoreForLeaderboard(string id) => () => Scores.TryGetValue(id, out var score) ? score : default;

    public override bool CanPostScore(string id) => Allowed;
}
