namespace Platform.Backend.Transport;

public enum TransportFault
{
    /// No answer until the client gives up (its request time-out).
    Timeout,
    /// HTTP 500 with a body that is not the envelope; the call is not run.
    ServerError,
    /// The call runs, but its answer arrives cut in half.
    MalformedAnswer,
    /// The call runs, but its answer never arrives: the client gives up at its time-out, as over HTTP.
    DroppedAnswer,
}
