namespace Ulvenca.Core;

/// The pool of one promise type. Promises come back on the finalizer thread (or any thread)
/// through a lock-free inbox; the owner thread, the one that makes promises, takes the whole inbox
/// at once into a stack that only it touches. So Create on that thread takes no lock and never
/// waits for the finalizer, and returning costs the finalizer one compare-and-swap. Other threads
/// make new promises. Beyond MAX_POOLED a returning promise is let go, so a burst of live promises
/// does not stay pooled for ever.
internal sealed class PromisePool<TPromise> where TPromise : class, IPooledPromise<TPromise>
{
    public const int MAX_POOLED = 1024;

    private TPromise? _inbox;
    private TPromise? _taken;
    private int _takenCount;

    /// A snapshot; exact only while no promise is on its way back.
    public int Count => Volatile.Read(ref _takenCount) + (Volatile.Read(ref _inbox)?.PooledDepth ?? 0);

    public bool IsFull => Count >= MAX_POOLED;

    /// The most recently returned promise, or null: the pool is empty or the caller is not the owner.
    public TPromise? TryTake()
    {
        if (!PromisePoolOwner.IsCurrent) return null;
        var item = _taken;
        if (item == null)
        {
            if (Volatile.Read(ref _inbox) == null) return null;
            // Taking the whole stack at once cannot meet a promise popped and pushed back meanwhile.
            item = Interlocked.Exchange(ref _inbox, null);
            if (item == null) return null;
            _takenCount = item.PooledDepth;
        }
        _taken = item.NextPooled;
        item.NextPooled = null;
        Volatile.Write(ref _takenCount, _takenCount - 1);
        return item;
    }

    /// From any thread; the promise must be reset and nobody may hold it.
    public void Return(TPromise item)
    {
        var head = Volatile.Read(ref _inbox);
        while (true)
        {
            item.NextPooled = head;
            item.PooledDepth = (head?.PooledDepth ?? 0) + 1;
            var seen = Interlocked.CompareExchange(ref _inbox, item, head);
            if (ReferenceEquals(seen, head)) return;
            head = seen;
        }
    }

    /// Forgets every pooled promise; only while no other thread makes or returns promises.
    public void Clear()
    {
        Interlocked.Exchange(ref _inbox, null);
        _taken = null;
        Volatile.Write(ref _takenCount, 0);
    }
}
