using Engine;
using Ulvenca.Core;

namespace Ulvenca.Utils.UI;

public sealed partial class LeaderboardWindow
{
    /// A board as a tab of the window's toolbar, titled in the current language.
    public sealed class LeaderboardTab : ITab
    {
        public readonly ILeaderboard Leaderboard;

        public LeaderboardTab(ILeaderboard leaderboard) => Leaderboard = leaderboard;

        public string Name => LocalTexts.Get(Leaderboard.GetTitle());

        public Sprite Icon => null!;

        /// Counts this board's list fetches; only the latest one may fill the list.
        internal int FetchVersion { get; set; }
    }
}
