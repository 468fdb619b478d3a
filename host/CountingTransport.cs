using System.Collections.Concurrent;
using System.Diagnostics;
using Platform.Backend.Transport;

namespace Host;

/// Counts the backend calls under way, from the moment the transport takes one until its answer
/// has gone through the caller's continuation (which hands it to the main thread), so a fast
/// headless run can let every answer in before its next frame.
internal sealed class CountingTransport(IBackendTransport inner) : IBackendTransport
{
    private readonly ConcurrentDictionary<long, byte> _underWay = new();
    private readonly Lock _gate = new();
    // Pulsed each time an answer has gone through, so a wait wakes at once instead of polling.
    private readonly object _answers = new();
    private long _answerCount;
    private long _lastStarted;
    // Calls up to this number have had their wait; a fast frame no longer waits for them.
    private long _waitedFor;

    public bool Idle => _underWay.IsEmpty;

    public Task<TransportResponse> SendAsync(TransportRequest request, CancellationToken cancellationToken)
    {
        long id;
        // Numbered and listed in one step: a wait never sees a number whose call is not listed yet.
        lock (_gate)
        {
            id = ++_lastStarted;
            _underWay[id] = 0;
        }
        var answer = new TaskCompletionSource<TransportResponse>();
        _ = ForwardAsync(id, request, cancellationToken, answer);
        return answer.Task;
    }

    /// Waits until every call started since the last wait has been answered (true), or until the
    /// limit has passed (false). A call that outlives its wait is left to answer whenever it does,
    /// so one that hangs costs one wait, not one per frame.
    public bool WaitForNewAnswers(TimeSpan limit)
    {
        long since, upTo;
        lock (_gate)
        {
            since = _waitedFor;
            upTo = _lastStarted;
        }
        var started = Stopwatch.GetTimestamp();
        var spin = new SpinWait();
        var quiet = false;
        while (!quiet)
        {
            var left = limit - Stopwatch.GetElapsedTime(started);
            if (left <= TimeSpan.Zero) break;
            var seen = Interlocked.Read(ref _answerCount);
            if (UnderWaySince(since))
            {
                lock (_answers)
                {
                    if (_answerCount == seen) Monitor.Wait(_answers, left);
                }
                continue;
            }
            // A call just taken off the pool's queue is not counted yet; look once more.
            if (Quiet(since))
            {
                Thread.Yield();
                quiet = Quiet(since);
            }
            if (!quiet) spin.SpinOnce();
        }
        // Calls that started during the wait get their own wait in the next frame.
        lock (_gate) _waitedFor = upTo;
        return quiet;
    }

    private bool Quiet(long since) => !UnderWaySince(since) && ThreadPool.PendingWorkItemCount == 0;

    // Called every frame: no copy of the calls, and none looked through when none is under way.
    private bool UnderWaySince(long since)
    {
        if (_underWay.IsEmpty) return false;
        foreach (var call in _underWay)
        {
            if (call.Key > since) return true;
        }
        return false;
    }

    private async Task ForwardAsync(long id, TransportRequest request, CancellationToken cancellationToken, TaskCompletionSource<TransportResponse> answer)
    {
        try
        {
            // Off the caller's stack first: the caller is then awaiting the answer, and its
            // continuation runs inside the SetResult below, before the count drops.
            await Task.Yield();
            answer.SetResult(await inner.SendAsync(request, cancellationToken).ConfigureAwait(false));
        }
        catch (OperationCanceledException)
        {
            answer.SetCanceled(cancellationToken);
        }
        catch (Exception e)
        {
            answer.SetException(e);
        }
        finally
        {
            _underWay.TryRemove(id, out _);
            lock (_answers)
            {
                _answerCount++;
                Monitor.PulseAll(_answers);
            }
        }
    }
}
