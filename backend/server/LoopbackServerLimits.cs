namespace Backend.Server;

/// How much of the machine local clients may hold: connections beyond MaxConnections are refused
/// (the ones held are still served), and a connection idle for KeepAliveTimeout is closed.
public sealed class LoopbackServerLimits
{
    public int MaxConnections { get; init; } = 1000;

    public TimeSpan KeepAliveTimeout { get; init; } = TimeSpan.FromSeconds(30);
}
