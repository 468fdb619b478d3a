using System.Diagnostics;

namespace Platform.Backend.Client;

/// The client's calls from the moment one is sent until its callback has run, numbered in the order
/// they were sent, so a frame loop can wait for the calls of its last frame and not for one that
/// has already had its wait.
public sealed class CallsInFlight
{
    private readonly object _gate = new();
    private readonly HashSet<long> _underWay = [];
    private long _sent;

    public int Count
    {
        get
        {
            lock (_gate) return _underWay.Count;
        }
    }

    /// The number of the last call sent; 0 before the first.
    public long LastSent
    {
        get
        {
            lock (_gate) return _sent;
        }
    }

    /// The number of the oldest call under way; 0 when none is.
    public long Oldest
    {
        get
        {
            lock (_gate) return _underWay.Count == 0 ? 0 : _underWay.Min();
        }
    }

    public long Begin()
    {
        lock (_gate)
        {
            _underWay.Add(++_sent);
            return _sent;
        }
    }

    public void End(long call)
    {
        lock (_gate)
        {
            _underWay.Remove(call);
            Monitor.PulseAll(_gate);
        }
    }

    /// True once no call numbered after sentAfter is under way; false when the limit passed first.
    public bool WaitFor(long sentAfter, TimeSpan limit)
    {
        var started = Stopwatch.GetTimestamp();
        lock (_gate)
        {
            while (AnyAfter(sentAfter))
            {
                var left = limit - Stopwatch.GetElapsedTime(started);
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    private bool AnyAfter(long sentAfter)
    {
        foreach (var call in _underWay)
        {
            if (call > sentAfter) return true;
        }
        return false;
    }
}
