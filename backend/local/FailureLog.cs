using System.Globalization;

namespace Backend.Local;

/// Failures the backend could not answer for, for the operator's log. Each kind of failure (its
/// exception's type and message) is one line the first time; its repeats are counted and written
/// as one line with their count at most once a second, so a full disk that fails every call
/// writes a line a second, not a stack trace a call.
internal sealed class FailureLog : IDisposable
{
    private const int MaxKinds = 64;
    private static readonly TimeSpan Interval = TimeSpan.FromSeconds(1);

    private readonly Action<string>? _log;
    private readonly TimeProvider _time;
    private readonly Lock _lock = new();
    private readonly Dictionary<(Type, string), Kind> _kinds = [];
    private ITimer? _flusher;
    private bool _disposed;

    public FailureLog(Action<string>? log, TimeProvider time)
    {
        _log = log;
        _time = time;
    }

    public void Report(string what, Exception e)
    {
        if (_log == null) return;
        var message = e.Message.ReplaceLineEndings(" ").Trim();
        var line = $"{what}: {e.GetType().Name}: {message}";
        var write = new List<string>(1);
        lock (_lock)
        {
            var now = _time.GetUtcNow();
            var key = (e.GetType(), message);
            if (_kinds.TryGetValue(key, out var kind))
            {
                kind.Repeats++;
                kind.Line = line;
                if (now - kind.Written >= Interval) write.Add(kind.Summary(now));
                else _flusher ??= _disposed ? null : _time.CreateTimer(_ => Flush(force: false), null, Interval, Interval);
            }
            else
            {
                // Distinct failures are few; should they not be, the counts so far are written and forgotten.
                if (_kinds.Count >= MaxKinds) PendingSummaries(now, force: true, write, forget: true);
                _kinds[key] = new Kind(line, now);
                write.Add(line);
            }
        }
        foreach (var text in write) Write(text);
    }

    /// Writes the counts not written yet.
    public void Dispose()
    {
        lock (_lock)
        {
            _disposed = true;
            _flusher?.Dispose();
            _flusher = null;
        }
        Flush(force: true);
    }

    private void Flush(bool force)
    {
        var write = new List<string>();
        lock (_lock) PendingSummaries(_time.GetUtcNow(), force, write, forget: false);
        foreach (var text in write) Write(text);
    }

    // A log that cannot be written loses its line; it must not end the call that reports, nor the
    // flushing timer's thread, and with it the process.
    private void Write(string text)
    {
        try
        {
            _log?.Invoke(text);
        }
        catch
        {
            // Nowhere left to tell it.
        }
    }

    private void PendingSummaries(DateTimeOffset now, bool force, List<string> write, bool forget)
    {
        foreach (var kind in _kinds.Values)
            if (kind.Repeats > 0 && (force || now - kind.Written >= Interval)) write.Add(kind.Summary(now));
        if (forget) _kinds.Clear();
    }

    private sealed class Kind(string line, DateTimeOffset written)
    {
        public string Line = line;
        public DateTimeOffset Written = written;
        public int Repeats;

        /// The latest repeat with the count since the last line; starts counting afresh.
        public string Summary(DateTimeOffset now)
        {
            var text = string.Format(CultureInfo.InvariantCulture, "{0} ({1} more time{2} in {3:F1} s)",
                Line, Repeats, Repeats == 1 ? "" : "s", (now - Written).TotalSeconds);
            Repeats = 0;
            Written = now;
            return text;
        }
    }
}
