using Ulvenca.Core;
using Ulvenca.Core.Pooling;

namespace TestSupport;

/// The explicit reset of the process-wide state (promise pools, dispatcher, object pools, module
/// types, the current application, the boot configuration, the save key) that tests of one
/// collection share.
internal static class StaticState
{
    /// The forgets a project adds (its applications, its facades) run first, while what they
    /// drop can still be reached. With collect, two full collections then let every unreachable
    /// promise reach its pool before the pools are emptied, so a test sees only its own promises
    /// and ids; that costs a collection of the whole heap, so only the tests that count on it ask.
    public static void Reset(bool collect, params Action[] forgets)
    {
        foreach (var forget in forgets) forget();
        ModuleTypes.Clear();
        App.ResetState();
        BootConfig.Forget();
        SecurityUtil.Reset();
        if (collect) FullCollect();
        Promise.ResetPools();
        Dispatcher.Reset();
        Pool.DisposeAllPools();
    }

    public static void FullCollect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
