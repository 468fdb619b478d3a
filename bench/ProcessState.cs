using Ulvenca.Core;
using Ulvenca.Core.Pooling;
using Ulvenca.Playfab;
using VelmoranthSDK;

namespace Bench;

/// The process-wide state of the application (facade, application, dispatcher, pools, the game's
/// statics), put back to its first-use values between benchmarks that boot it in one process.
internal static class ProcessState
{
    public static void Reset()
    {
        if (App.Core is VelmoranthApp) VelmoranthApp.Unload();
        Velmoranth.Reset();
        VelmoranthSDK.Lottery.Lottery.Reset();
        Dispatcher.Reset();
        Pool.DisposeAllPools();
        App<VelmoranthApp>.Forget();
        App.ResetState();
        BootConfig.Forget();
        SecurityUtil.Reset();
        BackendConnection.Client = null;
        Engine.WebRequest.Handler = null;
        GameStatics.Reset();
    }
}
