namespace Engine;

/// Fans log lines out to its sinks. A world owns one and makes it the active hub.
public sealed class LogHub
{
    private static readonly LogHub Fallback = new(new ConsoleLogSink());
    private static volatile LogHub? _active;

    private readonly Lock _lock = new();
    private ILogSink[] _sinks;

    public LogHub(params ILogSink[] sinks) => _sinks = sinks;

    /// The hub the static Log writes to: the current world's, or the console when there is none.
    public static LogHub Active
    {
        get => _active ?? Fallback;
        set => _active = value;
    }

    internal static void ClearActive(LogHub hub)
    {
        if (_active == hub) _active = null;
    }

    public void AddSink(ILogSink sink)
    {
        lock (_lock) _sinks = [.. _sinks, sink];
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_lock) _sinks = _sinks.Where(s => s != sink).ToArray();
    }

    public void ClearSinks()
    {
        lock (_lock) _sinks = [];
    }

    public void Write(LogLevel level, string text)
    {
        foreach (var sink in _sinks) sink.Write(level, text);
    }
}
