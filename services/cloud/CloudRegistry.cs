using Engine;
using Ulvenca.Core;
using WalletModule = Ulvenca.WalletManager.WalletManager;

namespace Ulvenca.Playfab;

/// The cloud modules, their service interfaces and their configuration asset classes, in a fixed
/// order; the top of the stack calls Register once before booting.
public static class CloudRegistry
{
    public static void Register()
    {
        Module<ICloudAuthentication, PlayfabAuthManager>();
        Module<ICloudScriptManager, PlayfabCloudScriptManager>();
        Module<IWalletManager, WalletModule>();
        Module<ICloudConfigManager, PlayfabConfigManager>();

        AssetClasses.Register<PlayfabConfig>();
        AssetClasses.Register<PlayfabConfigManagerConfig>();
    }

    private static void Module<TService, TModule>() where TService : class, IModule where TModule : class, TService
    {
        ModuleTypes.RegisterInterface<TService>();
        ModuleTypes.Register<TModule>();
    }
}
