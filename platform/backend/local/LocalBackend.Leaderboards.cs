using Platform.Backend.Models;

namespace Platform.Backend.Local;

public sealed partial class LocalBackend
{
    private const int DefaultResultsCount = 10;
    private const int MaxResultsCount = 100;

    // Higher values first; among equal values whoever got there first.
    private const string RankOrder = "ORDER BY s.value DESC, s.updated, s.player_id";
    private const string RankedRows = """
        SELECT s.player_id, s.value, p.display_name FROM statistics s JOIN players p ON p.id = s.player_id
        WHERE s.name = @n AND p.deleted = 0
        """;

    private object UpdatePlayerStatistics(string playerId, UpdatePlayerStatisticsRequest request)
    {
        if (!Options.TitleSettings.AllowClientToPostPlayerStatistics) throw BackendException.NotEnabledForClients("UpdatePlayerStatistics");
        if (request.Statistics is not { Count: > 0 } statistics) throw BackendException.Required("Statistics");
        foreach (var statistic in statistics) Required(statistic.StatisticName, "StatisticName");
        var updated = Time.GetUtcNow().UtcTicks;
        _store.Write(db =>
        {
            foreach (var statistic in statistics)
                db.Execute("""
                    INSERT INTO statistics (player_id, name, value, updated) VALUES (@p, @n, @v, @t)
                    ON CONFLICT (player_id, name) DO UPDATE SET value = excluded.value, updated = excluded.updated
                    """, ("@p", playerId), ("@n", statistic.StatisticName), ("@v", statistic.Value), ("@t", updated));
            return 0;
        });
        return new UpdatePlayerStatisticsResult();
    }

    private object GetLeaderboard(string playerId, GetLeaderboardRequest request)
    {
        var name = Required(request.StatisticName, "StatisticName");
        var count = ResultsCount(request.MaxResultsCount);
        if (request.StartPosition < 0) throw BackendException.InvalidParams("StartPosition", "StartPosition must not be negative");
        return new GetLeaderboardResult { Leaderboard = _store.Read(db => Page(db, name, request.StartPosition, count)) };
    }

    private object GetLeaderboardAroundPlayer(string playerId, GetLeaderboardAroundPlayerRequest request)
    {
        var name = Required(request.StatisticName, "StatisticName");
        var count = ResultsCount(request.MaxResultsCount);
        var target = string.IsNullOrEmpty(request.PlayFabId) ? playerId : request.PlayFabId;
        var entries = _store.Read(db =>
        {
            var own = db.Query("SELECT value, updated FROM statistics WHERE player_id = @p AND name = @n",
                r => (Value: r.GetInt64(0), Updated: r.GetInt64(1)), ("@p", target), ("@n", name));
            // Without a value of its own the player is answered alone, at position 0 with no value.
            if (own.Count == 0) return Unranked(db, target);
            var (value, updated) = own[0];
            var rank = RankOf(db, name, target, value, updated);
            var total = Convert.ToInt32(db.Scalar(
                "SELECT COUNT(*) FROM statistics s JOIN players p ON p.id = s.player_id WHERE s.name = @n AND p.deleted = 0",
                ("@n", name)));
            var start = Math.Max(0, Math.Min(rank - (count - 1) / 2, total - count));
            return Page(db, name, start, count);
        });
        return new GetLeaderboardAroundPlayerResult { Leaderboard = entries };
    }

    private object GetFriendLeaderboard(string playerId, GetFriendLeaderboardRequest request)
    {
        var name = Required(request.StatisticName, "StatisticName");
        var count = ResultsCount(request.MaxResultsCount);
        var entries = _store.Read(db =>
        {
            var players = new HashSet<string>(StringComparer.Ordinal) { playerId };
            if (WantsFacebookFriends(request)
                && db.Scalar("SELECT facebook_id FROM facebook_links WHERE player_id = @p", ("@p", playerId)) is string facebookId)
            {
                foreach (var friend in _social.FriendsOf(facebookId))
                    if (db.Scalar("SELECT player_id FROM facebook_links WHERE facebook_id = @f", ("@f", friend)) is string id)
                        players.Add(id);
            }
            var rows = new List<(string Id, long Value, long Updated, string? Name)>();
            foreach (var id in players)
                rows.AddRange(db.Query("""
                    SELECT s.value, s.updated, p.display_name FROM statistics s JOIN players p ON p.id = s.player_id
                    WHERE s.player_id = @p AND s.name = @n AND p.deleted = 0
                    """, r => (id, r.GetInt64(0), r.GetInt64(1), r.IsDBNull(2) ? null : r.GetString(2)), ("@p", id), ("@n", name)));
            // Each friend keeps its place on the whole board.
            return rows
                .OrderByDescending(r => r.Value).ThenBy(r => r.Updated).ThenBy(r => r.Id, StringComparer.Ordinal)
                .Skip(Math.Max(0, request.StartPosition)).Take(count)
                .Select(r => Entry(r.Id, r.Name, (int)r.Value, RankOf(db, name, r.Id, r.Value, r.Updated)))
                .ToList();
        });
        return new GetLeaderboardResult { Leaderboard = entries };
    }

    /// The newer source list decides when it is given; the older flag defaults to true.
    private static bool WantsFacebookFriends(GetFriendLeaderboardRequest request) => request.ExternalPlatformFriends is { } sources
        ? (sources & (ExternalFriendSources.Facebook | ExternalFriendSources.All)) != 0
        : request.IncludeFacebookFriends != false;

    /// The 0-based place on the whole board of a player holding the value since the time.
    private static int RankOf(SqlSession db, string name, string playerId, long value, long updated) =>
        Convert.ToInt32(db.Scalar("""
            SELECT COUNT(*) FROM statistics s JOIN players p ON p.id = s.player_id
            WHERE s.name = @n AND p.deleted = 0 AND (s.value > @v OR (s.value = @v AND (s.updated < @u
                OR (s.updated = @u AND s.player_id < @p))))
            """, ("@n", name), ("@v", value), ("@u", updated), ("@p", playerId)));

    private List<PlayerLeaderboardEntry> Unranked(SqlSession db, string playerId)
    {
        var players = db.Query("SELECT display_name FROM players WHERE id = @p AND deleted = 0",
            r => r.IsDBNull(0) ? null : r.GetString(0), ("@p", playerId));
        return players is [var displayName] ? [Entry(playerId, displayName, 0, 0)] : [];
    }

    private List<PlayerLeaderboardEntry> Page(SqlSession db, string name, int start, int count) =>
        db.Query($"{RankedRows} {RankOrder} LIMIT @c OFFSET @s",
                r => (Id: r.GetString(0), Value: (int)r.GetInt64(1), Name: r.IsDBNull(2) ? null : r.GetString(2)),
                ("@n", name), ("@c", count), ("@s", start))
            .Select((r, i) => Entry(r.Id, r.Name, r.Value, start + i))
            .ToList();

    private PlayerLeaderboardEntry Entry(string playerId, string? displayName, int value, int position) => new()
    {
        PlayFabId = playerId,
        DisplayName = displayName,
        Position = position,
        StatValue = value,
        Profile = Profile(playerId, displayName),
    };

    private static int ResultsCount(int? requested)
    {
        var count = requested ?? DefaultResultsCount;
        if (count is < 1 or > MaxResultsCount)
            throw BackendException.InvalidParams("MaxResultsCount", $"MaxResultsCount must be between 1 and {MaxResultsCount}");
        return count;
    }
}
