using System.Collections.Concurrent;
using Platform.Backend.Client;
using Platform.Backend.Transport;

namespace Host;

/// Watches a backend at an address: tells the operator once when it stops answering (the run plays
/// on offline meanwhile, as the game does without a connection) and once when it answers again.
/// An answer not in the backend's form is no answer of the backend's, and neither is a call left
/// unanswered as long as the device's own login waits.
internal sealed class BackendWatch(IBackendTransport inner, string address) : IBackendTransport
{
    /// Seconds of the run's clock, so a fast run tells it as soon as a paced one.
    private const float AnswerLimit = 5f;

    private readonly ConcurrentQueue<string> _news = new();
    private readonly ConcurrentDictionary<long, byte> _underWay = new();
    // Main thread only: when each call under way was first seen; a call told late is not looked at again.
    private readonly Dictionary<long, float> _seenAt = new();
    private readonly List<long> _ended = new();
    private long _lastCall;
    private int _down;

    public async Task<TransportResponse> SendAsync(TransportRequest request, CancellationToken cancellationToken)
    {
        var call = Interlocked.Increment(ref _lastCall);
        _underWay[call] = 0;
        TransportResponse response;
        try
        {
            response = await inner.SendAsync(request, cancellationToken).ConfigureAwait(false);
        }
        catch (TransportException e)
        {
            Down(e.Message);
            throw;
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            Down("no answer within the time-out");
            throw;
        }
        finally
        {
            _underWay.TryRemove(call, out _);
        }
        // A server error is no answer of the backend's; its own errors come as 4xx envelopes.
        if (response.StatusCode >= 500) Down("HTTP " + response.StatusCode);
        else if (AnswerReader.FormProblem(response) is { } problem) Down($"HTTP {response.StatusCode}: {problem}", "not answering as the backend does");
        else Up();
        return response;
    }

    /// While it is down the one "not answering" line speaks for every failing call.
    public bool IsDown => Volatile.Read(ref _down) == 1;

    /// Writes what changed since the last look; called between frames with the run's clock in seconds.
    public void Tell(TextWriter output, float now)
    {
        if (!_underWay.IsEmpty || _seenAt.Count > 0) LookForLateAnswers(now);
        while (_news.TryDequeue(out var line)) output.WriteLine(line);
    }

    private void LookForLateAnswers(float now)
    {
        var late = false;
        foreach (var (call, _) in _underWay)
        {
            if (!_seenAt.TryGetValue(call, out var since)) _seenAt[call] = now;
            else if (now - since >= AnswerLimit)
            {
                late = true;
                _seenAt[call] = float.PositiveInfinity;
            }
        }
        foreach (var call in _seenAt.Keys)
            if (!_underWay.ContainsKey(call)) _ended.Add(call);
        foreach (var call in _ended) _seenAt.Remove(call);
        _ended.Clear();
        if (late) Down($"no answer within {AnswerLimit:0} s");
    }

    private void Down(string why, string what = "not answering")
    {
        if (Interlocked.Exchange(ref _down, 1) == 0) _news.Enqueue($"[backend] {address} is {what} ({why}); playing offline");
    }

    private void Up()
    {
        if (Interlocked.Exchange(ref _down, 0) == 1) _news.Enqueue($"[backend] {address} answers again");
    }
}
