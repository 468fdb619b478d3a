namespace Backend.Server;

/// How much of the machine local clients may hold: connections beyond MaxConnections are refused
/// (the ones held are still served), and a connection idle for KeepAliveTimeout is closed. Request
/// bodies are held only as they come, all of them within MaxBodyBytesInFlight at once.
public sealed class LoopbackServerLimits
{
    public int MaxConnections { get; init; } = 1000;

    public TimeSpan KeepAliveTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// A body must have come whole this long after its call began to wait for it, or its
    /// connection is dropped: a burst then a stall keeps the average rate up, not the body.
    public TimeSpan RequestBodyTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// The bytes all request bodies being read may hold at once; a call whose body would pass it is
    /// refused as a busy service's (503). A third of it stays for the first 16 KB of each body.
    public long MaxBodyBytesInFlight { get; init; } = 48 * 1024 * 1024;
}
