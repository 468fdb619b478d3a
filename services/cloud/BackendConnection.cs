using System.Diagnostics.CodeAnalysis;
using Platform.Backend.Client;
using Platform.Backend.Local;
using Platform.Backend.Transport;

namespace Ulvenca.Playfab;

/// The backend client that every cloud module of the application shares (one session for all).
/// The top of the stack (host or SDK application) sets it before the application boots, e.g. to
/// an HTTP client for a loopback server or a real title. Unset, the first use makes a client for
/// an in-process local backend with in-memory storage.
public static class BackendConnection
{
    private static readonly Lock _lock = new();
    private static BackendClient? _client;

    /// Setting null drops the current client; the next use makes the default one again.
    [AllowNull]
    public static BackendClient Client
    {
        get
        {
            lock (_lock) return _client ??= CreateDefault();
        }
        set
        {
            lock (_lock) _client = value;
        }
    }

    private static BackendClient CreateDefault() => new(new InProcessTransport(new LocalBackend()));
}
