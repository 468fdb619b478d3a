using System.Buffers.Text;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Platform.Backend.Local;

/// Session tickets: 256 random bits each, kept only as their SHA-256 so the registry holds no
/// usable credential.
internal sealed class SessionRegistry(TimeProvider time, TimeSpan lifetime)
{
    private readonly ConcurrentDictionary<string, Session> _sessions = new(StringComparer.Ordinal);
    private int _issued;

    public string Issue(string playerId)
    {
        var ticket = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        _sessions[Hash(ticket)] = new Session(playerId, time.GetUtcNow() + lifetime);
        if (Interlocked.Increment(ref _issued) % 1024 == 0) Sweep();
        return ticket;
    }

    /// The player of a live ticket; otherwise throws NotAuthenticated.
    public string Authenticate(string? ticket)
    {
        if (string.IsNullOrEmpty(ticket))
            throw BackendException.NotAuthenticated("This call needs a session ticket in X-Authorization");
        var key = Hash(ticket);
        if (!_sessions.TryGetValue(key, out var session))
            throw BackendException.NotAuthenticated("The session ticket is not valid");
        if (time.GetUtcNow() >= session.Expires)
        {
            _sessions.TryRemove(key, out _);
            throw BackendException.NotAuthenticated("The session ticket has expired");
        }
        return session.PlayerId;
    }

    public void RevokePlayer(string playerId)
    {
        foreach (var (key, session) in _sessions)
            if (session.PlayerId == playerId) _sessions.TryRemove(key, out _);
    }

    private void Sweep()
    {
        var now = time.GetUtcNow();
        foreach (var (key, session) in _sessions)
            if (now >= session.Expires) _sessions.TryRemove(key, out _);
    }

    private static string Hash(string ticket) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(ticket)));

    private sealed record Session(string PlayerId, DateTimeOffset Expires);
}
