namespace Backend.Local;

/// The events the store keeps of each player, as the operator reads them.
internal static class EventLog
{
    /// A player's events, oldest first.
    public static IReadOnlyList<PlayerEvent> Of(SqliteStore store, string playerId) => store.Read(db =>
        db.Query("SELECT name, body, time FROM events WHERE player_id = @p ORDER BY id",
            r => new PlayerEvent(r.GetString(0), r.GetString(1), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(2))),
            ("@p", playerId)));
}
