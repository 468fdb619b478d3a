namespace Ulvenca.Core;

/// The thread whose Create calls take from the promise pools: the one that ran the start-up fill,
/// or else the first to make a promise. Promises are made on the main thread; the rare one made
/// elsewhere is new.
internal static class PromisePoolOwner
{
    private static int _threadId;

    public static bool IsCurrent
    {
        get
        {
            var current = Environment.CurrentManagedThreadId;
            var owner = Volatile.Read(ref _threadId);
            if (owner == current) return true;
            return owner == 0 && Interlocked.CompareExchange(ref _threadId, current, 0) == 0;
        }
    }

    /// Only while no other thread makes promises: the pools' stacks change hands with it.
    public static void TakeOver() => Volatile.Write(ref _threadId, Environment.CurrentManagedThreadId);
}
