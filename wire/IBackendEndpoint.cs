namespace Wire;

/// The backend's side of the wire: a call name, the caller's session ticket and the JSON body in,
/// an HTTP status and the JSON envelope out.
public interface IBackendEndpoint
{
    TransportResponse Handle(string call, string? sessionTicket, ReadOnlyMemory<byte> body);
}
