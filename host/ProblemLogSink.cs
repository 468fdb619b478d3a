using System.Globalization;
using Engine;

namespace Host;

/// The engine log's warnings, errors and exceptions and the backend's lines, for the operator; the
/// game's chatter stays out of what the player sees. Engine lines wait for the end of their frame,
/// so a start that fails can be told in the host's one line instead of in the trail of what
/// followed from it. A line told before is not told again: its repeats are counted and told as one
/// line with their count at most once a second, so a failure that comes back with every call is
/// one line, not one per call.
internal sealed class ProblemLogSink(TextWriter writer, TimeProvider? time = null) : ILogSink
{
    private static readonly TimeSpan CountEvery = TimeSpan.FromSeconds(1);
    // Distinct lines are few; should they not be, the counts so far are told and forgotten.
    private const int MaxLines = 256;

    private readonly TimeProvider _time = time ?? TimeProvider.System;
    private readonly Lock _gate = new();
    private readonly List<string> _held = new();
    private readonly Dictionary<string, Repeats> _told = new(StringComparer.Ordinal);

    public void Write(LogLevel level, string text)
    {
        if (level < LogLevel.Warning) return;
        lock (_gate) _held.Add($"[{level.ToString().ToLowerInvariant()}] {text}");
    }

    /// A line told at once, from any thread.
    public void Tell(string line)
    {
        var lines = new List<string>(1);
        lock (_gate) Count(line, _time.GetUtcNow(), lines);
        WriteAll(lines);
    }

    /// Writes what was logged since the last flush, and the counts of repeats that are due.
    public void Flush() => Flush(final: false);

    /// The same at the end of the run: every count not told yet is told.
    public void Finish() => Flush(final: true);

    /// Forgets what was logged since the last flush.
    public void Discard()
    {
        lock (_gate) _held.Clear();
    }

    private void Flush(bool final)
    {
        var lines = new List<string>();
        lock (_gate)
        {
            var now = _time.GetUtcNow();
            foreach (var line in _held) Count(line, now, lines);
            _held.Clear();
            CountsDue(now, final, lines);
        }
        WriteAll(lines);
    }

    private void Count(string line, DateTimeOffset now, List<string> lines)
    {
        if (_told.TryGetValue(line, out var repeats))
        {
            repeats.Count++;
            if (now - repeats.Told >= CountEvery) lines.Add(repeats.Summary(line, now));
            return;
        }
        if (_told.Count >= MaxLines)
        {
            CountsDue(now, final: true, lines);
            _told.Clear();
        }
        _told[line] = new Repeats(now);
        lines.Add(line);
    }

    private void CountsDue(DateTimeOffset now, bool final, List<string> lines)
    {
        foreach (var (line, repeats) in _told)
            if (repeats.Count > 0 && (final || now - repeats.Told >= CountEvery)) lines.Add(repeats.Summary(line, now));
    }

    private void WriteAll(List<string> lines)
    {
        if (lines.Count == 0) return;
        lock (writer)
        {
            foreach (var line in lines) writer.WriteLine(line);
        }
    }

    private sealed class Repeats(DateTimeOffset told)
    {
        public DateTimeOffset Told = told;
        public int Count;

        /// The line with the repeats since it was last told; counting starts afresh.
        public string Summary(string line, DateTimeOffset now)
        {
            var text = string.Format(CultureInfo.InvariantCulture, "{0} ({1} more time{2} in {3:F1} s)",
                line, Count, Count == 1 ? "" : "s", (now - Told).TotalSeconds);
            Count = 0;
            Told = now;
            return text;
        }
    }
}
