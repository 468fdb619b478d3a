using Engine;
using Ulvenca.Core;
using ProgressTrackerModule = Ulvenca.ProgressTracker.ProgressTracker;
using ProgressTrackerConfig = Ulvenca.ProgressTracker.ProgressTrackerConfig;

namespace VelmoranthSDK;

/// The SDK's module classes with their service interfaces, and its configuration asset classes,
/// in a fixed order; the top of the stack calls Register once before booting.
public static class SdkRegistry
{
    public static void Register()
    {
        Module<IProgressTracker, ProgressTrackerModule>();

        AssetClasses.Register<ProgressTrackerConfig>();
    }

    private static void Module<TService, TModule>() where TService : class, IModule where TModule : class, TService
    {
        ModuleTypes.RegisterInterface<TService>();
        ModuleTypes.Register<TModule>();
    }
}
