namespace Backend.Server;

/// How much of the machine local clients may hold: connections beyond MaxConnections are refused
/// (the ones held are still served), and a connection idle for KeepAliveTimeout is closed.
public sealed class LoopbackServerLimits
{
    public int MaxConnections { get; init; } = 1000;

    public TimeSpan KeepAliveTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// Calls served at once, those waiting for the store included; the rest wait for a place
    /// without holding a thread. As many as there are processors, and beside them a commit's worth
    /// of calls waiting for the writer.
    public int MaxCallsInFlight { get; init; } = Environment.ProcessorCount + 64;
}
