namespace Engine;

/// Keeps every line in memory; tests assert exact texts against it.
public sealed class CaptureLogSink : ILogSink
{
    private readonly Lock _lock = new();
    private readonly List<LogEntry> _entries = new();

    public void Write(LogLevel level, string text)
    {
        lock (_lock) _entries.Add(new LogEntry(level, text));
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_lock) return _entries.ToArray(); }
    }

    public IEnumerable<string> Texts(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Text);

    public bool Contains(string text) => Entries.Any(e => e.Text == text);

    public void Clear()
    {
        lock (_lock) _entries.Clear();
    }
}

public readonly record struct LogEntry(LogLevel Level, string Text);
