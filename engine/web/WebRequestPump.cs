using System.Collections.Concurrent;

namespace Engine;

/// Carries web request completions from network threads to the main thread; the frame step
/// drains it at the frame boundary. Other device answers (the advertising identifier) ride along.
internal static class WebRequestPump
{
    private static readonly Lock Gate = new();
    private static readonly List<WebRequest> Active = new();
    private static readonly ConcurrentQueue<Action> Posted = new();

    internal static void Register(WebRequest request)
    {
        lock (Gate) Active.Add(request);
    }

    /// Runs the action on the main thread at the next frame boundary; safe from any thread.
    internal static void Post(Action action) => Posted.Enqueue(action);

    /// Publishes progress of running requests, completes the finished ones in the order they were
    /// sent, then runs posted actions. Work added while draining waits for the next frame.
    internal static void Drain()
    {
        WebRequest[]? requests = null;
        lock (Gate)
        {
            if (Active.Count > 0) requests = Active.ToArray();
        }
        if (requests != null)
        {
            foreach (var request in requests)
            {
                if (!request.Publish()) continue;
                lock (Gate) Active.Remove(request);
                request.RaiseCompleted();
            }
        }

        for (var n = Posted.Count; n > 0 && Posted.TryDequeue(out var action); n--)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// Forgets every running request and posted action (tests).
    internal static void Reset()
    {
        lock (Gate) Active.Clear();
        Posted.Clear();
    }
}
