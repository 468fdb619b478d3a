using System.Globalization;
using System.Security.Cryptography;

namespace Backend.Local;

/// Failures the backend could not answer for, for the operator's log. Each kind of failure (its
/// exception's type and message) is one line the first time; its repeats are counted and written
/// as one line with their count at most once a second, so a full disk that fails every call
/// writes a line a second, not a stack trace a call. Each kind has an id that its lines name and
/// that the client is told in place of the detail, so a player's report leads to the line.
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

    /// The failure's id: eight hex digits, the same for each repeat of one kind.
    public string Report(string what, Exception e)
    {
        var message = e.Message.ReplaceLineEndings(" ").Trim();
        var write = new List<string>(1);
        string id;
        lock (_lock)
        {
            var now = _time.GetUtcNow();
            var key = (e.GetType(), message);
            if (_kinds.TryGetValue(key, out var kind))
            {
                id = kind.Id;
                kind.Repeats++;
                kind.Line = Line(what, id, e, message);
                if (now - kind.Written >= Interval) write.Add(kind.Summary(now));
                else _flusher ??= _disposed || _log == null ? null : _time.CreateTimer(_ => Flush(force: false), null, Interval, Interval);
            }
            else
            {
                // Distinct failures are few; should they not be, the counts so far are written and forgotten.
                if (_kinds.Count >= MaxKinds) PendingSummaries(now, force: true, write, forget: true);
                id = Convert.ToHexString(RandomNumberGenerator.GetBytes(4));
                var line = Line(what, id, e, message);
                _kinds[key] = new Kind(id, line, now);
                write.Add(line);
            }
        }
        foreach (var text in write) Write(text);
        return id;
    }

    private static string Line(string what, string id, Exception e, string message) => $"{what} (failure {id}): {e.GetType().Name}: {message}";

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

    private sealed class Kind(string id, string line, DateTimeOffset written)
    {
        public readonly string Id = id;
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
