namespace Backend.Server;

/// How reading a request body ended.
internal enum BodyOutcome
{
    Whole,
    /// Past the bound a body may have: the call is refused as invalid.
    TooLarge,
    /// The server's budget for bodies is spent: the call is refused as a busy service's.
    NoRoom,
    /// The body did not come whole in time: the connection is dropped.
    TimedOut,
}
