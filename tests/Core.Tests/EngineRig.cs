using Engine;

namespace Core.Tests;

/// A fresh engine world with its log captured; the world is the current one until disposed.
internal sealed class EngineRig : IDisposable
{
    public EngineRig()
    {
        StaticState.Reset(collect: true);
        World = new World();
        Log = new CaptureLogSink();
        World.Log.AddSink(Log);
    }

    public World World { get; }

    public CaptureLogSink Log { get; }

    public void Dispose() => World.Dispose();

    /// Runs the action on a thread of its own and waits for it; its exception is rethrown here.
    public static void OnWorker(Action action)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        if (failure != null) throw new AggregateException(failure);
    }
}
