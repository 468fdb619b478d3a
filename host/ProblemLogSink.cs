using Engine;

namespace Host;

/// The engine log's warnings, errors and exceptions, for the operator; the game's chatter stays out
/// of what the player sees. Lines wait for the end of their frame, so a start that fails can be told
/// in the host's one line instead of in the trail of what followed from it.
internal sealed class ProblemLogSink(TextWriter writer) : ILogSink
{
    private readonly List<string> _held = new();

    public void Write(LogLevel level, string text)
    {
        if (level < LogLevel.Warning) return;
        lock (_held) _held.Add($"[{level.ToString().ToLowerInvariant()}] {text}");
    }

    /// Writes what was logged since the last flush.
    public void Flush()
    {
        lock (_held)
        {
            if (_held.Count == 0) return;
            lock (writer)
            {
                foreach (var line in _held) writer.WriteLine(line);
            }
            _held.Clear();
        }
    }

    /// Forgets what was logged since the last flush.
    public void Discard()
    {
        lock (_held) _held.Clear();
    }
}
