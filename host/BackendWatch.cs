using System.Collections.Concurrent;
using Platform.Backend.Client;
using Platform.Backend.Transport;
using Wire;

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
    private readonly CallsInFlight _calls = new();
    // Main thread only: the calls in the order they were first seen under way, with when; the
    // number of the last one seen, and of the last one told late.
    private readonly Queue<(long Call, float Since)> _seen = new();
    private long _lastSeen;
    private long _toldLate;
    private int _down;

    public async Task<TransportResponse> SendAsync(TransportRequest request, CancellationToken cancellationToken)
    {
        var call = _calls.Begin();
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
            _calls.End(call);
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
        LookForLateAnswers(now);
        while (_news.TryDequeue(out var line)) output.WriteLine(line);
    }

    // Calls are numbered as they are sent, so the oldest under way has waited longest.
    private void LookForLateAnswers(float now)
    {
        // The oldest first: every call up to it has been sent by the time the last sent is read.
        var oldest = _calls.Oldest;
        for (var sent = _calls.LastSent; _lastSeen < sent;) _seen.Enqueue((++_lastSeen, now));
        while (_seen.TryPeek(out var first) && (oldest == 0 || first.Call < oldest)) _seen.Dequeue();
        if (oldest == 0 || oldest == _toldLate || now - _seen.Peek().Since < AnswerLimit) return;
        _toldLate = oldest;
        Down($"no answer within {AnswerLimit:0} s");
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
