using Engine;

namespace Platform.Ads;

/// Raises a batch of the network's events on a pool thread, as the real plugin does, and waits for
/// it: whatever the handlers hand on to the main thread is queued before the frame goes on, so runs
/// stay deterministic.
internal static class EventThread
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public static void Raise(IReadOnlyList<Action> events)
    {
        var done = new ManualResetEventSlim();
        // A work item, not a task: waiting on a task may run it inline on this thread.
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            foreach (var raise in events)
            {
                try
                {
                    raise();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
            done.Set();
        }, null);
        if (done.Wait(Patience))
        {
            done.Dispose();
            return;
        }
        Log.Warning("Ad network: event handlers still running after " + Patience.TotalSeconds + " s");
    }
}
