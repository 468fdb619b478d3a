using Wire;

namespace Platform.Backend.Transport;

/// Carries one call to the backend and its raw answer. Throws TransportException when the backend
/// can't be reached; stops waiting when the token is cancelled (the client's time-out).
public interface IBackendTransport
{
    Task<TransportResponse> SendAsync(TransportRequest request, CancellationToken cancellationToken);
}
