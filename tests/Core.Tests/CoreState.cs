using Engine;
using Ulvenca.Core;
using Ulvenca.Core.Pooling;

namespace Core.Tests;

internal static class CoreState
{
    /// Lets every unreachable promise reach its pool first, so a test sees only its own garbage.
    public static void Reset()
    {
        FullCollect();
        Promise.ResetPools();
        Dispatcher.Reset();
        Pool.DisposeAllPools();
    }

    public static CaptureLogSink CaptureLog()
    {
        var sink = new CaptureLogSink();
        LogHub.Active = new LogHub(sink);
        return sink;
    }

    public static void FullCollect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
