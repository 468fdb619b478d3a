namespace Backend.Server;

/// The calls the server serves at once. A call waiting on the store (its write queued at the
/// writer, a board's first read) keeps its place, so the bound holds for everything the calls
/// hold: threads, the store's reader connections, the requests in memory. The calls beyond it
/// wait for a place without holding a thread, in the order they came.
internal sealed class CallBound
{
    private readonly SemaphoreSlim _places;
    private readonly int _bound;
    private int _waiting;

    public CallBound(int bound)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(bound, 1);
        _bound = bound;
        _places = new SemaphoreSlim(bound, bound);
    }

    /// Calls waiting for a place.
    public int Waiting => Volatile.Read(ref _waiting);

    /// Calls being served.
    public int Served => _bound - _places.CurrentCount;

    /// Runs call on this thread once it has a place; a client that leaves meanwhile gives up its wait.
    public async Task<T> Run<T>(Func<T> call, CancellationToken cancellationToken)
    {
        if (!_places.Wait(0))
        {
            Interlocked.Increment(ref _waiting);
            try
            {
                await _places.WaitAsync(cancellationToken).ConfigureAwait(false);
            }
            finally
            {
                Interlocked.Decrement(ref _waiting);
            }
        }
        try
        {
            return call();
        }
        finally
        {
            _places.Release();
        }
    }
}
