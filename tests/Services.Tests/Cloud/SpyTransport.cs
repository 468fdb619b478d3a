using Platform.Backend.Transport;
using Wire;

namespace Services.Tests.Cloud;

/// Sits between the client and the real transport: remembers every session ticket it carried, can
/// swap the ticket for a forged one, and can hold calls back until the test lets them through.
internal sealed class SpyTransport(IBackendTransport inner) : IBackendTransport
{
    private readonly Lock _gate = new();
    private readonly List<string> _tickets = [];
    private (string Call, TaskCompletionSource Release)? _hold;

    public string? ForgedTicket { get; set; }

    public IReadOnlyList<string> Tickets
    {
        get
        {
            lock (_gate) return _tickets.ToArray();
        }
    }

    /// Calls of that name wait, unanswered, until Release.
    public void Hold(string call) => _hold = (call, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));

    public void Release()
    {
        _hold?.Release.TrySetResult();
        _hold = null;
    }

    public Task<TransportResponse> SendAsync(TransportRequest request, CancellationToken cancellationToken)
    {
        if (_hold is { } hold && hold.Call == request.Call) return HeldAsync(hold.Release.Task, request, cancellationToken);
        return Pass(request, cancellationToken);
    }

    private Task<TransportResponse> Pass(TransportRequest request, CancellationToken cancellationToken)
    {
        if (request.SessionTicket != null)
        {
            lock (_gate) _tickets.Add(request.SessionTicket);
        }
        if (ForgedTicket != null && request.SessionTicket != null)
            request = new TransportRequest(request.Call, request.Body, ForgedTicket, request.BaseAddress);
        return inner.SendAsync(request, cancellationToken);
    }

    private async Task<TransportResponse> HeldAsync(Task release, TransportRequest request, CancellationToken cancellationToken)
    {
        await release.WaitAsync(cancellationToken).ConfigureAwait(false);
        return await Pass(request, cancellationToken).ConfigureAwait(false);
    }
}
