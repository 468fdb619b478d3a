using Engine;
using Ulvenca.Core;
using Ulvenca.Services;
using Ulvenca.UI;
using ProgressTrackerModule = Ulvenca.ProgressTracker.ProgressTracker;
using ProgressTrackerConfig = Ulvenca.ProgressTracker.ProgressTrackerConfig;

namespace VelmoranthSDK;

/// The explicit type registry of the SDK application: the module classes, service interfaces and
/// configuration asset classes that stored type names may name, in a fixed order.
public static class SdkRegistry
{
    /// Every layer below, then the SDK's own. Registering again changes nothing.
    public static void RegisterAll()
    {
        AssetClasses.Register<BootConfig>();
        UiRegistry.Register();
        ServicesRegistry.Register();
        Register();
    }

    /// The SDK's own classes.
    public static void Register()
    {
        ModuleTypes.Register<IProgressTracker, ProgressTrackerModule>();

        AssetClasses.Register<ProgressTrackerConfig>();
        AssetClasses.Register<ModuleManifest>();
        AssetClasses.Register<VelmoranthConfig>();
        AssetClasses.Register<CipherSettings>();
    }
}
