namespace Ulvenca.Core;

/// One board over a backend player statistic.
public interface ILeaderboard
{
    /// False once the player's entry was fetched after the rows.
    bool EntriesInSync { get; }

    event Action OnPlayerEntryUpdated;

    string GetId();

    /// The localization key of the board's title.
    string GetTitle();

    IPromise<IEnumerable<LeaderboardPlayerEntry>> FetchEntries(bool isFriendsOnly);

    /// The rows of the last fetch.
    IEnumerable<LeaderboardPlayerEntry> GetPlayers();

    /// Null before the first fetch.
    LeaderboardPlayerEntry? GetPlayerEntry();

    IPromise<LeaderboardPlayerEntry> FetchPlayerEntry();

    /// Posts the score when it changed and the posting interval has passed.
    void TryPostScore();

    IPromise PostScore();
}
