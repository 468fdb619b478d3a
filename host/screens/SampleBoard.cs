using Ulvenca.Core;

namespace Host.Screens;

/// A leaderboard that holds its rows already, for the tour's look at the leaderboard screen: the
/// application has no board of its own.
internal sealed class SampleBoard(string titleKey, LeaderboardPlayerEntry player, params LeaderboardPlayerEntry[] rows) : ILeaderboard
{
    // Its rows never change.
    public event Action OnPlayerEntryUpdated { add { } remove { } }

    public bool EntriesInSync => true;

    public string GetId() => titleKey;

    public string GetTitle() => titleKey;

    public IPromise<IEnumerable<LeaderboardPlayerEntry>> FetchEntries(bool isFriendsOnly) =>
        Promise<IEnumerable<LeaderboardPlayerEntry>>.Resolved(rows);

    public IEnumerable<LeaderboardPlayerEntry> GetPlayers() => rows;

    public LeaderboardPlayerEntry? GetPlayerEntry() => player;

    public IPromise<LeaderboardPlayerEntry> FetchPlayerEntry() => Promise<LeaderboardPlayerEntry>.Resolved(player);

    public void TryPostScore()
    {
    }

    public IPromise PostScore() => Promise.Resolved();

    public static LeaderboardPlayerEntry Entry(long position, string name, int score) =>
        new() { Position = position, DisplayName = name, Score = score };
}
