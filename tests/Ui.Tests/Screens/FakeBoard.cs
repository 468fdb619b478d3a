/*
 * Provides a leaderboard whose rows, player entry and sync flag the test sets by hand. Each fetch
 * adds an open promise to a list, and Answer or AnswerPlayer closes one by its index, so a test
 * can answer late or out of order. Both update the board's own data first, so a listener that
 * reads the board on the answer sees the new rows.
 */
using Ulvenca.Core;

namespace Ui.Tests.Screens;

/// A board whose fetches wait for the test's answers.
internal sealed class FakeBoard(string title) : ILeaderboard
{
    public List<LeaderboardPlayerEntry> Players { get; } = new();

    public LeaderboardPlayerEntry? Player { get; set; }

    public bool InSync { get; set; }

    /// Every list fetch with its mode, oldest first.
    public List<(bool friends, Promise<IEnumerable<LeaderboardPlayerEntry>> answer)> Fetches { get; } = new();

    public List<Promise<LeaderboardPlayerEntry>> PlayerFetches { get; } = new();

    public event Action OnPlayerEntryUpdated = () => { };

    public bool EntriesInSync => InSync;

    public string GetId() => title;

    public string GetTitle() => title;

    public IPromise<IEnumerable<LeaderboardPlayerEntry>> FetchEntries(bool isFriendsOnly)
    {
        var answer = Promise<IEnumerable<LeaderboardPlayerEntry>>.Create();
        Fetches.Add((isFriendsOnly, answer));
        return answer;
    }

    public IEnumerable<LeaderboardPlayerEntry> GetPlayers() => Players;

    public LeaderboardPlayerEntry? GetPlayerEntry() => Player;

    public IPromise<LeaderboardPlayerEntry> FetchPlayerEntry()
    {
        var answer = Promise<LeaderboardPlayerEntry>.Create();
        PlayerFetches.Add(answer);
        return answer;
    }

    /// Holds the rows as current, as the module does before it answers.
    public FakeBoard With(params string[] names)
    {
        // Replaces the earlier rows and numbers the new ones from 1, so With("Ann", "Bob") gives
        // Ann position 1 and Bob position 2. Called without names, it leaves an empty board that
        // counts as in sync.
        Players.Clear();
        Players.AddRange(names.Select((name, i) => Entry(i + 1, name)));
        InSync = true;
        return this;
    }

    public void Answer(int fetch, params string[] names)
    {
        With(names);
        // Hands out a copy, because a later With clears and refills Players and would otherwise
        // change an answer already given.
        Fetches[fetch].answer.Resolve(Players.ToList());
    }

    public void AnswerPlayer(int fetch, string name, long position)
    {
        Player = Entry(position, name);
        // The event comes after the entry is stored and before the promise resolves, so a listener
        // hears of the entry by both ways, in that order.
        OnPlayerEntryUpdated();
        PlayerFetches[fetch].Resolve(Player);
    }

    public void RaisePlayerEntryUpdated() => OnPlayerEntryUpdated();

    public static LeaderboardPlayerEntry Entry(long position, string name, int score = 0) =>
        new() { Position = position, DisplayName = name, Score = score };

    /// <summary>
    /// Posting is outside what these tests cover, so a call throws instead of passing silently.
    /// </summary>
    public void TryPostScore() => throw new NotSupportedException();

    public IPromise PostScore() => throw new NotSupportedException();
}
