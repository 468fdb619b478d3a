using System.Diagnostics.CodeAnalysis;
using Platform.Backend.Client;

namespace Ulvenca.Playfab;

/// The backend client that every cloud module of the application shares (one session for all).
/// The top of the stack (host, SDK application or test rig) sets it before the application boots:
/// a client for an embedded backend, a loopback server or a real title. Nothing here makes one.
public static class BackendConnection
{
    private static readonly Lock Gate = new();
    private static BackendClient? _client;

    /// Throws when the top of the stack has set none; setting null drops the current one.
    [AllowNull]
    public static BackendClient Client
    {
        get
        {
            lock (Gate)
                return _client ?? throw new InvalidOperationException(
                    "No backend client is set: the application's host sets BackendConnection.Client before it boots.");
        }
        set
        {
            lock (Gate) _client = value;
        }
    }

    /// The client set, or null: for those that only wait on its calls.
    public static BackendClient? Current
    {
        get
        {
            lock (Gate) return _client;
        }
    }
}
