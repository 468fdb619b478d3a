using Engine;
using Ulvenca.Core;

namespace VelmoranthSDK;

/// The SDK application's modules; the declaration order is the order of creation.
public sealed class ModuleManifest : BaseModuleManifest
{
    // Written by the asset reader, read by the base class through reflection.
#pragma warning disable CS0169
    [Serialized, LinkInterfaceFilter(typeof(IProgressTracker))] private ModuleLink? progress;
    [Serialized, LinkInterfaceFilter(typeof(ICloudAuthentication))] private ModuleLink? auth;
    [Serialized, LinkInterfaceFilter(typeof(IWalletManager))] private ModuleLink? wallet;
    [Serialized, LinkInterfaceFilter(typeof(ICloudScriptManager))] private ModuleLink? script;
    [Serialized, LinkInterfaceFilter(typeof(ICloudConfigManager))] private ModuleLink? cloudConfig;
    [Serialized, LinkInterfaceFilter(typeof(IPrivacyPolicyProvider))] private ModuleLink? privacy;
    [Serialized, LinkInterfaceFilter(typeof(IAdsManager))] private ModuleLink? ads;
    [Serialized, LinkInterfaceFilter(typeof(IAnalyticsManager))] private ModuleLink? analytics;
    [Serialized, LinkInterfaceFilter(typeof(INotificationsManager))] private ModuleLink? notifications;
    [Serialized, LinkInterfaceFilter(typeof(IInstallReferrerProvider))] private ModuleLink? installReferrer;
    [Serialized, LinkInterfaceFilter(typeof(IRateUsManager))] private ModuleLink? rateUs;
    [Serialized, LinkInterfaceFilter(typeof(ISerializator))] private ModuleLink? serializator;
    [Serialized, LinkInterfaceFilter(typeof(IResourcesManager))] private ModuleLink? resourcesManager;
    [Serialized, LinkInterfaceFilter(typeof(ILocalizationManager))] private ModuleLink? local;
    [Serialized, LinkInterfaceFilter(typeof(IServerTime))] private ModuleLink? serverTime;
    [Serialized, LinkInterfaceFilter(typeof(INetworkManager))] private ModuleLink? net;
    [Serialized, LinkInterfaceFilter(typeof(ICoroutineManager))] private ModuleLink? coroutine;
    [Serialized, LinkInterfaceFilter(typeof(IWindowsManager))] private ModuleLink? windowsManager;
    [Serialized, LinkInterfaceFilter(typeof(Ulvenca.Core.ITimer))] private ModuleLink? timer;
#pragma warning restore CS0169
}
