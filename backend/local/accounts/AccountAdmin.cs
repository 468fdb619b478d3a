/*
 * Makes each change in one store write, and tells what is kept outside the database, the session
 * registry and the ranked boards, only after the commit, so that they never run ahead of it.
 */
namespace Backend.Local;

/// The operator's hand on accounts: finding one, deleting it, barring it and lifting the bar. A
/// deleted or barred account's tickets stop working in the same write.
internal sealed class AccountAdmin(SqliteStore store, SessionRegistry sessions, RankBoards ranks, TimeProvider time)
{
    public string? FindByCustomId(string customId) =>
        store.Read(db => (string?)db.Scalar("SELECT player_id FROM custom_ids WHERE custom_id = @c", ("@c", customId)));

    public bool Delete(string playerId)
    {
        return store.Write(db =>
            {
                sessions.RevokePlayer(db, playerId);
                // Marks the row and keeps it. A repeated delete matches the row again and returns
                // true; only an unknown id gives false.
                return db.Execute("UPDATE players SET deleted = 1 WHERE id = @p", ("@p", playerId)) == 1;
            },
            afterCommit: done =>
            {
                sessions.Changed(playerId);
                if (done) ranks.RemovePlayer(playerId);
            });
    }

    public bool Ban(string playerId)
    {
        return store.Write(db =>
        {
            if (db.Scalar("SELECT 1 FROM players WHERE id = @p", ("@p", playerId)) == null) return false;
            // Barring a barred player keeps the first "since" and still returns true.
            db.Execute("INSERT OR IGNORE INTO banned_players (player_id, since) VALUES (@p, @t)",
                ("@p", playerId), ("@t", time.GetUtcNow().ToUnixTimeMilliseconds()));
            sessions.RevokePlayer(db, playerId);
            return true;
        }, afterCommit: _ => sessions.Changed(playerId));
    }

    /// <summary>
    /// False when no bar was there. Revoked tickets do not come back, so the player must log in
    /// again.
    /// </summary>
    public bool LiftBan(string playerId) =>
        store.Write(db => db.Execute("DELETE FROM banned_players WHERE player_id = @p", ("@p", playerId))) == 1;
}
