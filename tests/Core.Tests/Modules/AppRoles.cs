/*
 * Supplies the module classes and the manifest for the creation order test. The attributes on the
 * AppRoles classes form the dependency graph, AppManifest links each class to its service
 * interface, and Types lists both sides for registration. The expected sequences follow from three
 * things together: the order of the manifest fields, the order of the types inside each attribute,
 * and which modules the core phase has already made. Changing one of them can shift the expected
 * lists.
 */
using Engine;
using Ulvenca.Core;

namespace Core.Tests.Modules;

/// Stand-ins for the application's modules, with the dependencies of the real ones, registered
/// under the real service interfaces (which they leave unimplemented: only the order counts here).
internal static class AppRoles
{
    /// <summary>
    /// Classes that derive from BehaviourStandIn live as components on an object, while those from
    /// PlainStandIn are ordinary instances. The tests look modules up by these class names, so
    /// renaming one changes the expected lists.
    /// </summary>
    public sealed class CoroutineTimer : BehaviourStandIn;
    public sealed class CoroutineManager : BehaviourStandIn;
    public sealed class ResourcesManager : PlainStandIn;
    public sealed class JsonSerializator : PlainStandIn;
    public sealed class NetworkManager : BehaviourStandIn;
    public sealed class ServerTimeManager : BehaviourStandIn;

    /// <summary>
    /// A core module with a dependency outside the core set. INetworkManager is not there yet when
    /// this class is created, so NetworkManager is made on its behalf ahead of the manifest's
    /// entries; the serializator already exists.
    /// </summary>
    [DependsOnModules(typeof(INetworkManager), typeof(ISerializator))]
    public sealed class LocalizationManager : PlainStandIn;

    /// <summary>
    /// The network module exists by now, so just the privacy provider is new and gets created right
    /// after this class.
    /// </summary>
    [DependsOnModules(typeof(INetworkManager), typeof(IPrivacyPolicyProvider))]
    public sealed class PlayfabAuthManager : PlainStandIn;

    /// <summary>
    /// First link of the long chain under ProgressTracker: script manager, authentication, privacy
    /// provider, windows, resources. Creation goes down this chain and start-up comes back up.
    /// </summary>
    [DependsOnModules(typeof(ICloudAuthentication))]
    public sealed class PlayfabCloudScriptManager : PlainStandIn;

    [DependsOnModules(typeof(ICloudScriptManager))]
    public sealed class WalletManager : PlainStandIn;

    [DependsOnModules(typeof(ICloudAuthentication), typeof(ISerializator))]
    public sealed class PlayfabConfigManager : PlainStandIn;

    /// <summary>
    /// Of the two dependencies only the windows module is still to be made, since localization
    /// belongs to the core phase.
    /// </summary>
    [DependsOnModules(typeof(IWindowsManager), typeof(ILocalizationManager))]
    public sealed class PrivacyPolicyProvider : PlainStandIn;

    public sealed class AndroidReferrerProvider : PlainStandIn;

    /// <summary>
    /// The timer is the first core module, so this dependency adds nothing to the creation order.
    /// </summary>
    [DependsOnModules(typeof(ITimer))]
    public sealed class AdmobAdsManager : PlainStandIn;

    public sealed class AnalyticsHub : CompositeModule
    {
        protected override void OnSetUp(IApp app)
        {
            // Written before the base set-up runs, so the hub's line would precede anything that
            // set-up adds to the trace.
            Trace.Events.Add("created " + GetType().Name);
            base.OnSetUp(app);
        }
    }

    [DependsOnModules(typeof(ILocalizationManager), typeof(ISerializator))]
    public sealed class AndroidNotificationsManager : PlainStandIn;

    public sealed class RateUsManager : PlainStandIn;

    /// <summary>
    /// End of the chain: ResourcesManager declares no dependencies, so it is the last of the chain
    /// to be created and the first to start.
    /// </summary>
    [DependsOnModules(typeof(IResourcesManager))]
    public sealed class WindowsManager : BehaviourStandIn;

    /// <summary>
    /// The order inside the attribute matters. The script manager comes first and brings in
    /// authentication; the configuration manager follows and then the wallet, which find their own
    /// dependencies already made.
    /// </summary>
    [DependsOnModules(typeof(ICloudScriptManager), typeof(ICloudConfigManager), typeof(IWalletManager))]
    public sealed class ProgressTracker : BehaviourStandIn;

    /// <summary>
    /// Interfaces first, then classes, nineteen of each, matching the nineteen manifest fields. A
    /// module added to the manifest needs both of its types here as well.
    /// </summary>
    public static readonly Type[] Types =
    [
        typeof(ITimer), typeof(ICoroutineManager), typeof(IResourcesManager), typeof(ISerializator), typeof(INetworkManager),
        typeof(IServerTime), typeof(ILocalizationManager), typeof(IWindowsManager), typeof(IProgressTracker),
        typeof(ICloudAuthentication), typeof(IWalletManager), typeof(ICloudScriptManager), typeof(ICloudConfigManager),
        typeof(IPrivacyPolicyProvider), typeof(IAdsManager), typeof(IAnalyticsManager), typeof(INotificationsManager),
        typeof(IInstallReferrerProvider), typeof(IRateUsManager),
        typeof(CoroutineTimer), typeof(CoroutineManager), typeof(ResourcesManager), typeof(JsonSerializator),
        typeof(NetworkManager), typeof(ServerTimeManager), typeof(LocalizationManager), typeof(PlayfabAuthManager),
        typeof(PlayfabCloudScriptManager), typeof(WalletManager), typeof(PlayfabConfigManager), typeof(PrivacyPolicyProvider),
        typeof(AndroidReferrerProvider), typeof(AdmobAdsManager), typeof(AnalyticsHub), typeof(AndroidNotificationsManager),
        typeof(RateUsManager), typeof(WindowsManager), typeof(ProgressTracker),
    ];
}

/// The application's manifest members, in their order, with their interface filters.
internal sealed class AppManifest : BaseModuleManifest
{
    /// <summary>
    /// Being first, this entry makes eight modules at once: itself and the seven it reaches that
    /// the core phase has not made. The entries for those seven then find their module present and
    /// create nothing.
    /// </summary>
    [Serialized, LinkInterfaceFilter(typeof(IProgressTracker))]
    private ModuleLink progress = Links.To<AppRoles.ProgressTracker, IProgressTracker>();
    [Serialized, LinkInterfaceFilter(typeof(ICloudAuthentication))]
    private ModuleLink auth = Links.To<AppRoles.PlayfabAuthManager, ICloudAuthentication>();
    /// <summary>
    /// Stands before the script entry, yet the wallet is created later, because ProgressTracker's
    /// attribute has already settled the order.
    /// </summary>
    [Serialized, LinkInterfaceFilter(typeof(IWalletManager))]
    private ModuleLink wallet = Links.To<AppRoles.WalletManager, IWalletManager>();
    [Serialized, LinkInterfaceFilter(typeof(ICloudScriptManager))]
    private ModuleLink script = Links.To<AppRoles.PlayfabCloudScriptManager, ICloudScriptManager>();
    [Serialized, LinkInterfaceFilter(typeof(ICloudConfigManager))]
    private ModuleLink cloudConfig = Links.To<AppRoles.PlayfabConfigManager, ICloudConfigManager>();
    [Serialized, LinkInterfaceFilter(typeof(IPrivacyPolicyProvider))]
    private ModuleLink privacy = Links.To<AppRoles.PrivacyPolicyProvider, IPrivacyPolicyProvider>();
    /// <summary>
    /// First entry after the progress chain that adds a new module. Analytics, notifications,
    /// referrer, rate-us and later the coroutine manager follow in field order.
    /// </summary>
    [Serialized, LinkInterfaceFilter(typeof(IAdsManager))]
    private ModuleLink ads = Links.To<AppRoles.AdmobAdsManager, IAdsManager>();
    [Serialized, LinkInterfaceFilter(typeof(IAnalyticsManager))]
    private ModuleLink analytics = Links.To<AppRoles.AnalyticsHub, IAnalyticsManager>();
    [Serialized, LinkInterfaceFilter(typeof(INotificationsManager))]
    private ModuleLink notifications = Links.To<AppRoles.AndroidNotificationsManager, INotificationsManager>();
    [Serialized, LinkInterfaceFilter(typeof(IInstallReferrerProvider))]
    private ModuleLink installReferrer = Links.To<AppRoles.AndroidReferrerProvider, IInstallReferrerProvider>();
    [Serialized, LinkInterfaceFilter(typeof(IRateUsManager))]
    private ModuleLink rateUs = Links.To<AppRoles.RateUsManager, IRateUsManager>();
    /// <summary>
    /// A core interface: the module is created in the core phase, however late its field stands.
    /// The same goes for the localization, server time and timer fields.
    /// </summary>
    [Serialized, LinkInterfaceFilter(typeof(ISerializator))]
    private ModuleLink serializator = Links.To<AppRoles.JsonSerializator, ISerializator>();
    [Serialized, LinkInterfaceFilter(typeof(IResourcesManager))]
    private ModuleLink resourcesManager = Links.To<AppRoles.ResourcesManager, IResourcesManager>();
    [Serialized, LinkInterfaceFilter(typeof(ILocalizationManager))]
    private ModuleLink local = Links.To<AppRoles.LocalizationManager, ILocalizationManager>();
    [Serialized, LinkInterfaceFilter(typeof(IServerTime))]
    private ModuleLink serverTime = Links.To<AppRoles.ServerTimeManager, IServerTime>();
    /// <summary>
    /// Created before the progress entry is reached, as a dependency of the localization module.
    /// </summary>
    [Serialized, LinkInterfaceFilter(typeof(INetworkManager))]
    private ModuleLink net = Links.To<AppRoles.NetworkManager, INetworkManager>();
    [Serialized, LinkInterfaceFilter(typeof(ICoroutineManager))]
    private ModuleLink coroutine = Links.To<AppRoles.CoroutineManager, ICoroutineManager>();
    [Serialized, LinkInterfaceFilter(typeof(IWindowsManager))]
    private ModuleLink windowsManager = Links.To<AppRoles.WindowsManager, IWindowsManager>();
    /// <summary>
    /// Last field but first module created, which shows that the core phase follows its own order
    /// and not that of the manifest.
    /// </summary>
    [Serialized, LinkInterfaceFilter(typeof(ITimer))]
    private ModuleLink timer = Links.To<AppRoles.CoroutineTimer, ITimer>();
}
