/*
 * Stores posted statistics in the database and answers board pages from the live boards in
 * RankBoards. A post is written to the statistics table first and reaches the live board only
 * after the commit, with the same value and time in both. Reads of the whole board and around a
 * player take a slice from the live board, then fetch display names from the store. The friend
 * board works the other way round: it picks and sorts rows from the store, then asks the live
 * board for their places. Positions count from 0.
 */
using Wire.Models;

namespace Backend.Local;

/// Statistics the players post and the boards read from them: the whole board, the player's
/// friends, and the places around a player.
internal sealed class Leaderboards(SqliteStore store, RankBoards ranks, SocialDirectory social, TimeProvider time, TitleSettings settings,
    string? titleId)
{
    private const int DefaultResultsCount = 10;
    private const int MaxResultsCount = 100;

    /// <summary>
    /// Replaces the caller's values for the posted statistics. The setting, the list and the names
    /// are checked before the write, so one bad name refuses the whole post.
    /// </summary>
    public object UpdatePlayerStatistics(string playerId, UpdatePlayerStatisticsRequest request)
    {
        if (!settings.AllowClientToPostPlayerStatistics) throw BackendException.NotEnabledForClients("UpdatePlayerStatistics");
        if (request.Statistics is not { Count: > 0 } statistics) throw BackendException.Required("Statistics");
        RequestScreen.CheckStatistics(statistics);
        // Called only for its checks; the name it returns is not needed here.
        foreach (var statistic in statistics) StatisticName(statistic.StatisticName);
        // One time for the whole post, in UTC ticks. It goes into both the row and the Standing,
        // since a standing rebuilt from the row is later used to find its place on the live board.
        var updated = time.GetUtcNow().UtcTicks;
        store.Write(db =>
        {
            // Deleted since its ticket was checked: the post is refused as a call after the deletion
            // would be, and the live board, which it has already left, stays as committed.
            if (db.Scalar("SELECT 1 FROM players WHERE id = @p AND deleted = 0", ("@p", playerId)) == null)
                throw BackendException.NotAuthenticated("The session ticket is not valid");
            // New names are entered before any value is written, each once even if the post
            // repeats it.
            foreach (var name in statistics.Select(s => s.StatisticName!).Distinct(StringComparer.Ordinal)) HoldStatistic(db, name);
            foreach (var statistic in statistics)
                db.Execute("""
                    INSERT INTO statistics (player_id, name, value, updated) VALUES (@p, @n, @v, @t)
                    ON CONFLICT (player_id, name) DO UPDATE SET value = excluded.value, updated = excluded.updated
                    """, ("@p", playerId), ("@n", statistic.StatisticName), ("@v", statistic.Value), ("@t", updated));
            return 0;
        }, afterCommit: _ =>
        {
            // Done after the commit, so the live board never shows a value whose write failed.
            foreach (var statistic in statistics) ranks.Set(statistic.StatisticName!, new Standing(playerId, statistic.Value, updated));
        });
        return new UpdatePlayerStatisticsResult();
    }

    /// <summary>
    /// Validates the request, cuts the page from the live board and leaves names and positions to
    /// Entries.
    /// </summary>
    public object GetLeaderboard(string playerId, GetLeaderboardRequest request)
    {
        var name = StatisticName(request.StatisticName);
        var count = ResultsCount(request.MaxResultsCount);
        var start = StartPosition(request.StartPosition);
        return new GetLeaderboardResult { Leaderboard = Entries(start, ranks.Read(name, board => board.Slice(start, count))) };
    }

    /// <summary>
    /// Centres the page on PlayFabId, or on the caller when that is empty. It tries the live board
    /// first, then the player's stored row, then an unranked answer.
    /// </summary>
    public object GetLeaderboardAroundPlayer(string playerId, GetLeaderboardAroundPlayerRequest request)
    {
        var name = StatisticName(request.StatisticName);
        var count = ResultsCount(request.MaxResultsCount);
        var target = string.IsNullOrEmpty(request.PlayFabId) ? playerId : request.PlayFabId;
        // Lookup and slice happen in one Read, so the page fits the standing it was built around.
        // A player not on the board gives default, whose null Slice is the signal tested below.
        var around = ranks.Read(name, board => board.TryGet(target, out var standing) ? Around(board, standing, count) : default);
        if (around.Slice == null)
        {
            // A deleted player is on no board; where it would stand comes from its own row.
            var own = store.Read(db => db.Query("SELECT value, updated FROM statistics WHERE player_id = @p AND name = @n",
                r => new Standing(target, r.GetInt64(0), r.GetInt64(1)), ("@p", target), ("@n", name)));
            // Without a value of its own the player is answered alone, at position 0 with no value.
            if (own.Count == 0) return new GetLeaderboardAroundPlayerResult { Leaderboard = store.Read(db => Unranked(db, target)) };
            // The standing from the row is not on the board, so the page shows the places around
            // where it would be and holds no entry for the player.
            around = ranks.Read(name, board => Around(board, own[0], count));
        }
        return new GetLeaderboardAroundPlayerResult { Leaderboard = Entries(around.Start, around.Slice!) };
    }

    /// The page of count places with the standing in its middle, kept inside the board.
    private static (int Start, List<Standing>? Slice) Around(RankBoard board, Standing standing, int count)
    {
        // With count 10 and place 50 the page starts at 50 - 4 = 46 and ends at 55. On a board of
        // 60, place 58 would start at 54 but is pulled back to 50, so the page stays full. On a
        // board of 5 the second bound is -5, and Max lifts it to 0.
        var start = Math.Max(0, Math.Min(board.PlaceOf(standing) - (count - 1) / 2, board.Count - count));
        return (start, board.Slice(start, count));
    }

    /// <summary>
    /// Ranks the caller and its Facebook friends among themselves for paging, while each entry
    /// reports its place on the whole board.
    /// </summary>
    public object GetFriendLeaderboard(string playerId, GetFriendLeaderboardRequest request)
    {
        var name = StatisticName(request.StatisticName);
        var count = ResultsCount(request.MaxResultsCount);
        var start = StartPosition(request.StartPosition);
        var entries = store.Read(db =>
        {
            // The caller is always a candidate, and the set keeps a player from being listed
            // twice.
            var players = new HashSet<string>(StringComparer.Ordinal) { playerId };
            if (WantsFacebookFriends(request)
                && db.Scalar("SELECT facebook_id FROM facebook_links WHERE player_id = @p", ("@p", playerId)) is string facebookId)
            {
                // Friends are known by Facebook id; those without a linked player here are
                // skipped.
                foreach (var friend in social.FriendsOf(facebookId))
                    if (db.Scalar("SELECT player_id FROM facebook_links WHERE facebook_id = @f", ("@f", friend)) is string id)
                        players.Add(id);
            }
            var rows = new List<(string Id, long Value, long Updated, string? Name)>();
            // A player that is deleted or has no value for this statistic yields no row and so no
            // entry.
            foreach (var id in players)
                rows.AddRange(db.Query("""
                    SELECT s.value, s.updated, p.display_name FROM statistics s JOIN players p ON p.id = s.player_id
                    WHERE s.player_id = @p AND s.name = @n AND p.deleted = 0
                    """, r => (id, r.GetInt64(0), r.GetInt64(1), r.IsDBNull(2) ? null : r.GetString(2)), ("@p", id), ("@n", name)));
            // Higher values come first; on equal values the one reached earlier leads, and then
            // the id decides, so the order is fixed. Start and count apply after sorting: start 10
            // skips ten friends, not ten places of the whole board.
            return rows
                .OrderByDescending(r => r.Value).ThenBy(r => r.Updated).ThenBy(r => r.Id, StringComparer.Ordinal)
                .Skip(start).Take(count)
                .ToList();
        });
        // Each friend keeps its place on the whole board.
        var places = ranks.Read(name, board => entries.Select(r => board.PlaceOf(new Standing(r.Id, r.Value, r.Updated))).ToList());
        // places[i] belongs to entries[i]. Friends at places 3 and 17 are answered with those
        // positions, not 0 and 1.
        return new GetLeaderboardResult { Leaderboard = entries.Select((r, i) => Entry(r.Id, r.Name, (int)r.Value, places[i])).ToList() };
    }

    /// The newer source list decides when it is given; the older flag defaults to true.
    private static bool WantsFacebookFriends(GetFriendLeaderboardRequest request) => request.ExternalPlatformFriends is { } sources
        ? (sources & (ExternalFriendSources.Facebook | ExternalFriendSources.All)) != 0
        : request.IncludeFacebookFriends != false;

    /// <summary>
    /// An existing player gives one entry with value 0 and position 0; a missing or deleted one
    /// gives an empty list.
    /// </summary>
    private List<PlayerLeaderboardEntry> Unranked(SqlSession db, string playerId)
    {
        var players = db.Query("SELECT display_name FROM players WHERE id = @p AND deleted = 0",
            r => r.IsDBNull(0) ? null : r.GetString(0), ("@p", playerId));
        return players is [var displayName] ? [Entry(playerId, displayName, 0, 0)] : [];
    }

    /// The board's slice from the place start on, with each player's display name.
    private List<PlayerLeaderboardEntry> Entries(int start, List<Standing> slice)
    {
        // An empty page, such as one past the end of the board, needs no store read.
        if (slice.Count == 0) return [];
        // One name per standing in slice order, null where none is stored, so names[i] fits
        // slice[i] below.
        var names = store.Read(db => slice.Select(s => db.Scalar("SELECT display_name FROM players WHERE id = @p", ("@p", s.PlayerId)) as string).ToList());
        return slice.Select((s, i) => Entry(s.PlayerId, names[i], (int)s.Value, start + i)).ToList();
    }

    private PlayerLeaderboardEntry Entry(string playerId, string? displayName, int value, int position) => new()
    {
        PlayFabId = playerId,
        DisplayName = displayName,
        Position = position,
        StatValue = value,
        Profile = Profiles.Of(playerId, titleId, displayName),
    };

    /// <summary>
    /// Returns the name unchanged once it is known to be present and not too long.
    /// </summary>
    private static string StatisticName(string? name)
    {
        RequestScreen.CheckLength(RequestScreen.Required(name, "StatisticName"), RequestLimits.MaxStatisticNameLength, "StatisticName");
        return name!;
    }

    /// A statistic new to the title is taken only while the title holds fewer than its bound.
    private static void HoldStatistic(SqlSession db, string name)
    {
        // A name already held passes even when the title is at its bound; only new names are
        // counted against it.
        if (db.Scalar("SELECT 1 FROM statistic_names WHERE name = @n", ("@n", name)) != null) return;
        // Names added earlier in the same post count too: with one slot left and two new names,
        // the first is inserted and the second is refused.
        if (Convert.ToInt64(db.Scalar("SELECT COUNT(*) FROM statistic_names")) >= RequestLimits.MaxStatisticsPerTitle)
            throw BackendException.InvalidParams("Statistics",
                $"The title holds {RequestLimits.MaxStatisticsPerTitle} statistics, the most it may; no new one is taken");
        db.Execute("INSERT INTO statistic_names (name) VALUES (@n)", ("@n", name));
    }

    private static int StartPosition(int start) =>
        start < 0 ? throw BackendException.InvalidParams("StartPosition", "StartPosition must not be negative") : start;

    /// <summary>
    /// Null means 10. Values outside 1 to 100 are refused, not clamped, so 0 and 101 both throw.
    /// </summary>
    private static int ResultsCount(int? requested)
    {
        var count = requested ?? DefaultResultsCount;
        if (count is < 1 or > MaxResultsCount)
            throw BackendException.InvalidParams("MaxResultsCount", $"MaxResultsCount must be between 1 and {MaxResultsCount}");
        return count;
    }
}
