using System.Collections.Concurrent;
using Platform.Backend.Transport;

namespace Host;

/// Watches a backend at an address: tells the operator once when it stops answering (the run plays
/// on offline meanwhile, as the game does without a connection) and once when it answers again.
internal sealed class BackendWatch(IBackendTransport inner, string address) : IBackendTransport
{
    private readonly ConcurrentQueue<string> _news = new();
    private int _down;

    public async Task<TransportResponse> SendAsync(TransportRequest request, CancellationToken cancellationToken)
    {
        TransportResponse response;
        try
        {
            response = await inner.SendAsync(request, cancellationToken).ConfigureAwait(false);
        }
        catch (TransportException e)
        {
            Down(e.Message);
            throw;
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            Down("no answer within the time-out");
            throw;
        }
        // A server error is no answer of the backend's; its own errors come as 4xx envelopes.
        if (response.StatusCode >= 500) Down("HTTP " + response.StatusCode);
        else Up();
        return response;
    }

    /// While it is down the one "not answering" line speaks for every failing call.
    public bool IsDown => Volatile.Read(ref _down) == 1;

    /// Writes what changed since the last look; called between frames.
    public void Tell(TextWriter output)
    {
        while (_news.TryDequeue(out var line)) output.WriteLine(line);
    }

    private void Down(string why)
    {
        if (Interlocked.Exchange(ref _down, 1) == 0) _news.Enqueue($"[backend] {address} is not answering ({why}); playing offline");
    }

    private void Up()
    {
        if (Interlocked.Exchange(ref _down, 0) == 1) _news.Enqueue($"[backend] {address} answers again");
    }
}
