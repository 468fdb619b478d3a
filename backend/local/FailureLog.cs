using System.Security.Cryptography;
using Wire.Log;

namespace Backend.Local;

/// Failures the backend could not answer for, for the operator's log. Each kind of failure (its
/// exception's type and message) is one line the first time; its repeats are counted and written
/// as one line with their count at most every ten seconds, so a full disk that fails every call
/// writes a line every ten seconds, not a stack trace a call. Each kind has an id that its lines name and
/// that the client is told in place of the detail, so a player's report leads to the line.
internal sealed class FailureLog : IDisposable
{
    private const int MaxKinds = 64;
    private static readonly TimeSpan Interval = RepeatedLines.CountEvery;

    private readonly Action<string>? _log;
    private readonly TimeProvider _time;
    private readonly Lock _lock = new();
    private readonly RepeatedLines<(Type, string)> _lines = new(Interval, MaxKinds);
    // Each kind's id; forgotten with the kinds' counts, as many at the most.
    private readonly Dictionary<(Type, string), string> _ids = [];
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
        string? id;
        lock (_lock)
        {
            var key = (e.GetType(), message);
            if (!_ids.TryGetValue(key, out id))
            {
                if (_ids.Count >= MaxKinds) _ids.Clear();
                id = Convert.ToHexString(RandomNumberGenerator.GetBytes(4));
                _ids[key] = id;
            }
            var repeat = _lines.Add(key, $"{what} (failure {id}): {e.GetType().Name}: {message}", _time.GetUtcNow(), write);
            // A count not told yet is told within the interval, should no repeat come to tell it.
            if (repeat && write.Count == 0) _flusher ??= _disposed || _log == null ? null : _time.CreateTimer(_ => Flush(all: false), null, Interval, Interval);
        }
        foreach (var text in write) Write(text);
        return id;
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
        Flush(all: true);
    }

    private void Flush(bool all)
    {
        var write = new List<string>();
        lock (_lock) _lines.CountsDue(_time.GetUtcNow(), all, write);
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
}
