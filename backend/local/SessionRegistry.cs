using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Backend.Local;

/// Session tickets: 256 random bits each, kept in the store only as their SHA-256, so the
/// database holds no usable credential and a restart of the backend logs nobody out.
internal sealed class SessionRegistry(SqliteStore store, TimeProvider time, TimeSpan lifetime, TimesAheadLog timesAhead)
{
    private int _issued;

    /// In the login's own write, so the ticket commits with the login that made it.
    public string Issue(SqlSession db, string playerId)
    {
        var ticket = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        var expires = (time.GetUtcNow() + lifetime).ToUnixTimeMilliseconds();
        db.Execute("INSERT INTO sessions (ticket_hash, player_id, expires) VALUES (@h, @p, @e)",
            ("@h", Hash(ticket)), ("@p", playerId), ("@e", expires));
        if (Interlocked.Increment(ref _issued) % 1024 == 1)
            db.Execute("DELETE FROM sessions WHERE expires <= @t", ("@t", time.GetUtcNow().ToUnixTimeMilliseconds()));
        return ticket;
    }

    /// The player of a live ticket; otherwise throws NotAuthenticated.
    public string Authenticate(string? ticket)
    {
        if (string.IsNullOrEmpty(ticket))
            throw BackendException.NotAuthenticated("This call needs a session ticket in X-Authorization");
        var key = Hash(ticket);
        var session = store.ReadOne(db => db.Query("SELECT player_id, expires FROM sessions WHERE ticket_hash = @h",
            r => new Session(r.GetString(0), r.GetInt64(1)), ("@h", key))).FirstOrDefault();
        if (session == null)
            throw BackendException.NotAuthenticated("The session ticket is not valid");
        if (time.GetUtcNow().ToUnixTimeMilliseconds() >= session.Expires)
        {
            store.Write(db => db.Execute("DELETE FROM sessions WHERE ticket_hash = @h", ("@h", key)));
            throw BackendException.NotAuthenticated("The session ticket has expired");
        }
        // A ticket issued while the clock stood ahead lives no longer than one issued now.
        var latest = (time.GetUtcNow() + lifetime).ToUnixTimeMilliseconds();
        if (session.Expires > latest)
        {
            store.Write(db => db.Execute("UPDATE sessions SET expires = @e WHERE ticket_hash = @h AND expires > @e", ("@e", latest), ("@h", key)));
            timesAhead.Tell("session expiries", $"The expiry of a session ticket of player {session.PlayerId}",
                DateTimeOffset.FromUnixTimeMilliseconds(session.Expires), DateTimeOffset.FromUnixTimeMilliseconds(latest));
        }
        return session.PlayerId;
    }

    /// In the write that bars or deletes the account.
    public void RevokePlayer(SqlSession db, string playerId) =>
        db.Execute("DELETE FROM sessions WHERE player_id = @p", ("@p", playerId));

    private sealed record Session(string PlayerId, long Expires);

    private static string Hash(string ticket) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(ticket)));
}
