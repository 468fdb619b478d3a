using System.Globalization;

namespace Wire.Log;

public static class RepeatedLines
{
    /// How often the operator's logs tell a count, the host's and the backend's alike.
    public static readonly TimeSpan CountEvery = TimeSpan.FromSeconds(10);
}

/// Lines of a log that come back: the first of each kind is told at once, its repeats are counted
/// and told as one line with their count at most once an interval, so a failure that comes back
/// with every call (a full disk) is a line every ten seconds, not a line a call. Distinct kinds are
/// few; should they not be, the counts so far are told and forgotten. Not thread-safe: the caller
/// holds its lock.
public sealed class RepeatedLines<TKey>(TimeSpan interval, int maxKinds) where TKey : notnull
{
    private readonly Dictionary<TKey, Kind> _kinds = new();

    /// A line of its kind: its first is added to due, a repeat is counted (and its count added to
    /// due once the interval has passed). A repeat's line replaces the kind's, so the count is told
    /// with the latest. True for a repeat.
    public bool Add(TKey key, string line, DateTimeOffset now, List<string> due)
    {
        if (_kinds.TryGetValue(key, out var kind))
        {
            kind.Repeats++;
            kind.Line = line;
            if (now - kind.Told >= interval) due.Add(kind.Summary(now));
            return true;
        }
        if (_kinds.Count >= maxKinds)
        {
            CountsDue(now, all: true, due);
            _kinds.Clear();
        }
        _kinds[key] = new Kind(line, now);
        due.Add(line);
        return false;
    }

    /// Adds to due the counts whose interval has passed, or all counts not told yet.
    public void CountsDue(DateTimeOffset now, bool all, List<string> due)
    {
        foreach (var kind in _kinds.Values)
            if (kind.Repeats > 0 && (all || now - kind.Told >= interval)) due.Add(kind.Summary(now));
    }

    private sealed class Kind(string line, DateTimeOffset told)
    {
        public string Line = line;
        public DateTimeOffset Told = told;
        public int Repeats;

        /// The line with the repeats since it was last told; counting starts afresh.
        public string Summary(DateTimeOffset now)
        {
            var text = string.Format(CultureInfo.InvariantCulture, "{0} ({1} more time{2} in {3:F1} s)",
                Line, Repeats, Repeats == 1 ? "" : "s", (now - Told).TotalSeconds);
            Repeats = 0;
            Told = now;
            return text;
        }
    }
}
