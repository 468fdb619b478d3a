using System.Buffers.Text;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Backend.Local;

/// Session tickets: 256 random bits each, kept in the store only as their SHA-256, so the
/// database holds no usable credential and a restart of the backend logs nobody out. A player holds
/// a bounded number of live tickets, and the ones that expired are deleted on a schedule. The
/// tickets shown lately are remembered in memory only, so that a call neither hashes its ticket nor
/// reads a row for it.
internal sealed class SessionRegistry : IDisposable
{
    // At most this many tickets are remembered (a few MB); past it they are forgotten all at once.
    private const int KnownTickets = 32_768;
    // A write that issues or ends a player's tickets moves the turn of its player's stripe once it
    // has committed, which retires what is remembered of that stripe's tickets.
    private const int Stripes = 64;

    private readonly SqliteStore _store;
    private readonly TimeProvider _time;
    private readonly TimeSpan _lifetime;
    private readonly FailureLog _failures;
    private readonly TimesAheadLog _timesAhead;
    private readonly ITimer _removal;
    private readonly ConcurrentDictionary<string, Known> _known = new(StringComparer.Ordinal);
    private readonly int[] _turns = new int[Stripes];
    // Moved by every such write, before its stripe's turn.
    private int _changes;

    public SessionRegistry(SqliteStore store, TimeProvider time, TimeSpan lifetime, TimeSpan removeExpiredEvery, FailureLog failures,
        TimesAheadLog timesAhead)
    {
        _store = store;
        _time = time;
        _lifetime = lifetime;
        _failures = failures;
        _timesAhead = timesAhead;
        _removal = time.CreateTimer(_ => RemoveExpired(), null, removeExpiredEvery, removeExpiredEvery);
    }

    /// In the login's own write, so the ticket commits with the login that made it; the login tells
    /// Changed once that write has committed.
    public string Issue(SqlSession db, string playerId)
    {
        var ticket = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        var expires = (_time.GetUtcNow() + _lifetime).ToUnixTimeMilliseconds();
        db.Execute("INSERT INTO sessions (ticket_hash, player_id, expires) VALUES (@h, @p, @e)",
            ("@h", Hash(ticket)), ("@p", playerId), ("@e", expires));
        // The newest rows have the highest row ids.
        db.Execute("""
            DELETE FROM sessions WHERE player_id = @p AND rowid NOT IN
                (SELECT rowid FROM sessions WHERE player_id = @p ORDER BY rowid DESC LIMIT @k)
            """, ("@p", playerId), ("@k", Retention.LiveTicketsPerPlayer));
        return ticket;
    }

    /// The player of a live ticket; otherwise throws NotAuthenticated.
    public string Authenticate(string? ticket)
    {
        if (string.IsNullOrEmpty(ticket))
            throw BackendException.NotAuthenticated("This call needs a session ticket in X-Authorization");
        if (_known.TryGetValue(ticket, out var known))
        {
            // Anything but a live ticket of a turn still current is answered from its row, as always.
            var now = _time.GetUtcNow();
            if (known.Turn == Volatile.Read(ref _turns[Stripe(known.PlayerId)])
                && now.ToUnixTimeMilliseconds() < known.Expires && known.Expires <= (now + _lifetime).ToUnixTimeMilliseconds())
                return known.PlayerId;
            _known.TryRemove(ticket, out _);
        }
        var key = Hash(ticket);
        var changes = Volatile.Read(ref _changes);
        var session = _store.ReadOne(db => db.Query("SELECT player_id, expires FROM sessions WHERE ticket_hash = @h",
            r => new Session(r.GetString(0), r.GetInt64(1)), ("@h", key))).FirstOrDefault();
        if (session == null)
            throw BackendException.NotAuthenticated("The session ticket is not valid");
        if (_time.GetUtcNow().ToUnixTimeMilliseconds() >= session.Expires)
        {
            _store.Write(db => db.Execute("DELETE FROM sessions WHERE ticket_hash = @h", ("@h", key)));
            throw BackendException.NotAuthenticated("The session ticket has expired");
        }
        // A ticket issued while the clock stood ahead lives no longer than one issued now.
        var latest = (_time.GetUtcNow() + _lifetime).ToUnixTimeMilliseconds();
        if (session.Expires > latest)
        {
            _store.Write(db => db.Execute("UPDATE sessions SET expires = @e WHERE ticket_hash = @h AND expires > @e", ("@e", latest), ("@h", key)));
            _timesAhead.Tell("session expiries", $"The expiry of a session ticket of player {session.PlayerId}",
                DateTimeOffset.FromUnixTimeMilliseconds(session.Expires), DateTimeOffset.FromUnixTimeMilliseconds(latest));
        }
        else Remember(ticket, session, changes);
        return session.PlayerId;
    }

    /// In the write that bars or deletes the account; the caller tells Changed once that write has committed.
    public void RevokePlayer(SqlSession db, string playerId) =>
        db.Execute("DELETE FROM sessions WHERE player_id = @p", ("@p", playerId));

    /// A write that issued or ended tickets of the player has committed.
    public void Changed(string playerId)
    {
        Interlocked.Increment(ref _changes);
        Interlocked.Increment(ref _turns[Stripe(playerId)]);
    }

    // The row read is remembered only when no such write committed since before it was read: the
    // turn is taken first, so a write whose turn it saw has moved the changes already.
    private void Remember(string ticket, Session session, int changes)
    {
        var turn = Volatile.Read(ref _turns[Stripe(session.PlayerId)]);
        if (Volatile.Read(ref _changes) != changes) return;
        if (_known.Count >= KnownTickets) _known.Clear();
        _known[ticket] = new Known(session.PlayerId, session.Expires, turn);
    }

    private static int Stripe(string playerId) => (int)((uint)StringComparer.Ordinal.GetHashCode(playerId) % Stripes);

    public void Dispose() => _removal.Dispose();

    // On the timer: a failure is the operator's to know, never the timer thread's end.
    private void RemoveExpired()
    {
        try
        {
            _store.Write(db => db.Execute("DELETE FROM sessions WHERE expires <= @t", ("@t", _time.GetUtcNow().ToUnixTimeMilliseconds())));
        }
        catch (ObjectDisposedException)
        {
            // The backend is shut down.
        }
        catch (Exception e)
        {
            _failures.Report("Removing the expired tickets failed", e);
        }
    }

    private sealed record Session(string PlayerId, long Expires);

    private sealed record Known(string PlayerId, long Expires, int Turn);

    private static string Hash(string ticket) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(ticket)));
}
