namespace Backend.Server;

/// The bytes that the request bodies being read hold, bounded for the whole server. A body's first
/// SmallBodyBytes may take from all of the bound; beyond them only from the part that leaves a
/// third of it to those first bytes, so bodies that come slowly or stall fill what large ones may
/// hold and ordinary calls, whose bodies are small, are still read beside them.
internal sealed class BodyBudget(long bound)
{
    public const int SmallBodyBytes = 16 * 1024;

    private readonly long _largeBound = bound - bound / 3;
    private long _held;

    public long Held => Volatile.Read(ref _held);

    /// Takes bytes more for a body that holds `holding` already; false when the bound would be passed.
    public bool TryTake(int bytes, int holding)
    {
        var limit = holding + bytes <= SmallBodyBytes ? bound : _largeBound;
        var held = Volatile.Read(ref _held);
        while (true)
        {
            if (held + bytes > limit) return false;
            var seen = Interlocked.CompareExchange(ref _held, held + bytes, held);
            if (seen == held) return true;
            held = seen;
        }
    }

    public void Give(int bytes) => Interlocked.Add(ref _held, -bytes);
}
