namespace Backend.Server;

/// How much of the machine local clients may hold: connections beyond MaxConnections make room by
/// closing one that waits for nothing, or are refused (the ones held are still served); a
/// connection idle for KeepAliveTimeout is closed, and so is one whose request headers take longer
/// than RequestHeadersTimeout. Request bodies are held only as they come, all of them within
/// MaxBodyBytesInFlight at once.
public sealed class LoopbackServerLimits
{
    /// Null: as many as the descriptors the process may still open allow, less a reserve for the
    /// database and the server's own work. A number given is lowered to that too.
    public int? MaxConnections { get; init; }

    public TimeSpan KeepAliveTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// From a request's first byte to the end of its headers: a client sends them in one go.
    public TimeSpan RequestHeadersTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// A body must have come whole this long after its call began to wait for it, or its
    /// connection is dropped: a burst then a stall keeps the average rate up, not the body.
    public TimeSpan RequestBodyTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// The bytes all request bodies being read may hold at once; a call whose body would pass it is
    /// refused as a busy service's (503). MaxTicketlessBodyBytesInFlight of it is for the calls
    /// without a ticket; of the rest, a third stays for the first 16 KB of each body.
    public long MaxBodyBytesInFlight { get; init; } = 48 * 1024 * 1024;

    /// The share of MaxBodyBytesInFlight for the bodies of calls without a ticket (logins), each of
    /// which holds RequestLimits.MaxTicketlessBodyBytes of it while it is read (256 at once by
    /// default). Beyond it such a call is refused as a busy service's; the calls with a ticket are
    /// not touched.
    public long MaxTicketlessBodyBytesInFlight { get; init; } = 1024 * 1024;

    /// Calls served at once, those waiting for the store included; the rest wait for a place
    /// without holding a thread. As many as there are processors, and beside them a commit's worth
    /// of calls waiting for the writer.
    public int MaxCallsInFlight { get; init; } = Environment.ProcessorCount + 64;
}
