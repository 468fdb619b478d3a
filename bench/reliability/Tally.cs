/*
 * Sorts answers into four counters by HTTP status, 0 meaning that none came; each Count makes one
 * atomic increment, so tasks may share a tally.
 */
namespace Bench.Reliability;

/// Answers counted by class of HTTP status.
internal sealed class Tally(string name)
{
    private int _ok, _refused, _failed, _none;

    public string Name { get; } = name;

    /// <summary>
    /// Adds four separate reads, so the sum is exact only once counting has stopped.
    /// </summary>
    public int Sent => _ok + _refused + _failed + _none;

    public int Ok => _ok;

    public int Refused => _refused;

    public int Failed => _failed;

    public int NoAnswer => _none;

    public void Count(int status)
    {
        if (status == 0) Interlocked.Increment(ref _none);
        else if (status >= 500) Interlocked.Increment(ref _failed);
        else if (status >= 400) Interlocked.Increment(ref _refused);
        else Interlocked.Increment(ref _ok);
    }

    public override string ToString() => $"{Name}: {Sent} sent, {Ok} 2xx, {Refused} 4xx, {Failed} 5xx, {NoAnswer} unanswered";
}
