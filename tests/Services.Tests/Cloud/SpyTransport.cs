using Platform.Backend.Transport;

namespace Services.Tests.Cloud;

/// Sits between the client and the real transport: remembers every session ticket it carried and
/// can swap the ticket for a forged one.
internal sealed class SpyTransport(IBackendTransport inner) : IBackendTransport
{
    private readonly Lock _gate = new();
    private readonly List<string> _tickets = [];

    public string? ForgedTicket { get; set; }

    public IReadOnlyList<string> Tickets
    {
        get
        {
            lock (_gate) return _tickets.ToArray();
        }
    }

    public Task<TransportResponse> SendAsync(TransportRequest request, CancellationToken cancellationToken)
    {
        if (request.SessionTicket != null)
        {
            lock (_gate) _tickets.Add(request.SessionTicket);
        }
        if (ForgedTicket != null && request.SessionTicket != null)
            request = new TransportRequest(request.Call, request.Body, ForgedTicket, request.BaseAddress);
        return inner.SendAsync(request, cancellationToken);
    }
}
