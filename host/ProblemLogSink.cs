using Engine;
using Wire.Log;

namespace Host;

/// The engine log's warnings, errors and exceptions and the backend's lines, for the operator; the
/// game's chatter stays out of what the player sees. Engine lines wait for the end of their frame,
/// so a start that fails can be told in the host's one line instead of in the trail of what
/// followed from it. A line told before is not told again: its repeats are counted and told as one
/// line with their count at most every ten seconds, so a failure that comes back with every call
/// is one line, not one per call.
internal sealed class ProblemLogSink(TextWriter writer, TimeProvider? time = null) : ILogSink
{
    private const int MaxLines = 256;

    private readonly TimeProvider _time = time ?? TimeProvider.System;
    private readonly Lock _gate = new();
    private readonly List<string> _held = new();
    private readonly RepeatedLines<string> _told = new(RepeatedLines.CountEvery, MaxLines);

    public void Write(LogLevel level, string text)
    {
        if (level < LogLevel.Warning) return;
        lock (_gate) _held.Add($"[{level.ToString().ToLowerInvariant()}] {text}");
    }

    /// A line told at once, from any thread.
    public void Tell(string line)
    {
        var lines = new List<string>(1);
        lock (_gate) _told.Add(line, line, _time.GetUtcNow(), lines);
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
            foreach (var line in _held) _told.Add(line, line, now, lines);
            _held.Clear();
            _told.CountsDue(now, final, lines);
        }
        WriteAll(lines);
    }

    private void WriteAll(List<string> lines)
    {
        if (lines.Count == 0) return;
        lock (writer)
        {
            foreach (var line in lines) writer.WriteLine(line);
        }
    }
}
