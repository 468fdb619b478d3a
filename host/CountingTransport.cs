using Platform.Backend.Transport;

namespace Host;

/// Counts the backend calls under way, from the moment the transport takes one until its answer
/// has gone through the caller's continuation (which hands it to the main thread), so a fast
/// headless run can let every answer in before its next frame.
internal sealed class CountingTransport(IBackendTransport inner) : IBackendTransport
{
    private int _underWay;

    public bool Idle => Volatile.Read(ref _underWay) == 0;

    public Task<TransportResponse> SendAsync(TransportRequest request, CancellationToken cancellationToken)
    {
        Interlocked.Increment(ref _underWay);
        var answer = new TaskCompletionSource<TransportResponse>();
        _ = ForwardAsync(request, cancellationToken, answer);
        return answer.Task;
    }

    private async Task ForwardAsync(TransportRequest request, CancellationToken cancellationToken, TaskCompletionSource<TransportResponse> answer)
    {
        try
        {
            // Off the caller's stack first: the caller is then awaiting the answer, and its
            // continuation runs inside the SetResult below, before the count drops.
            await Task.Yield();
            answer.SetResult(await inner.SendAsync(request, cancellationToken).ConfigureAwait(false));
        }
        catch (OperationCanceledException)
        {
            answer.SetCanceled(cancellationToken);
        }
        catch (Exception e)
        {
            answer.SetException(e);
        }
        finally
        {
            Interlocked.Decrement(ref _underWay);
        }
    }
}
