using Engine;
using Ulvenca.AdmobAdsManager;
using Ulvenca.AdsMediator;
using Ulvenca.AppLovin;
using Ulvenca.Core;
using Ulvenca.LocalCacheManager;
using Ulvenca.Localization;
using Ulvenca.Network;
using Ulvenca.Notifications;
using Ulvenca.Playfab;
using Ulvenca.Privacy;
using Ulvenca.ServerTime;
using CoroutineManagerModule = Ulvenca.CoroutineManager.CoroutineManager;
using AdmobModule = Ulvenca.AdmobAdsManager.AdmobAdsManager;
using AdsMediatorModule = Ulvenca.AdsMediator.AdsMediator;
using AnalyticsHubModule = Ulvenca.AnalyticsHub.AnalyticsHub;
using AnalyticsSettings = Ulvenca.AnalyticsHub.AnalyticsSettings;
using AppMetricaModule = Ulvenca.AppMetricaManager.AppMetricaManager;
using AppsflyerModule = Ulvenca.Appsflyer.AppsflyerManager;
using RateUsConfig = Ulvenca.RateUsManager.RateUsConfig;
using RateUsModule = Ulvenca.RateUsManager.RateUsManager;
using ReferrerModule = Ulvenca.AndroidReferrerProvider.AndroidReferrerProvider;
using TenjinModule = Ulvenca.TenjinManager.TenjinManager;
using ResourcesManagerModule = Ulvenca.ResourcesManager.ResourcesManager;
using TimerModule = Ulvenca.CoroutineTimer.CoroutineTimer;
using WalletModule = Ulvenca.WalletManager.WalletManager;

namespace Ulvenca.Services;

/// The module classes of this layer, their service interfaces and their configuration asset
/// classes, in a fixed order; the top of the stack calls Register once before booting.
public static class ServicesRegistry
{
    public static void Register()
    {
        Module<Core.ITimer, TimerModule>();
        Module<ICoroutineManager, CoroutineManagerModule>();
        Module<IResourcesManager, ResourcesManagerModule>();
        Module<ISerializator, JsonSerializator>();
        Module<INetworkManager, NetworkManager>();
        Module<IServerTime, ServerTimeManager>();
        Module<ILocalizationManager, LocalizationManager>();
        Module<ICloudAuthentication, PlayfabAuthManager>();
        Module<ICloudScriptManager, PlayfabCloudScriptManager>();
        Module<IWalletManager, WalletModule>();
        Module<ICloudConfigManager, PlayfabConfigManager>();
        Module<ICloudLeaderboards, PlayfabLeaderboardManager>();
        Module<IFacebookCloudAuthentication, PlayfabFacebookManager>();
        Module<IInstallReferrerProvider, ReferrerModule>();
        Module<IAnalyticsManager, AnalyticsHubModule>();
        Module<IAnalyticsManager, AppsflyerModule>();
        Module<IAnalyticsManager, TenjinModule>();
        Module<IAnalyticsManager, AppMetricaModule>();
        Module<INotificationsManager, AndroidNotificationsManager>();
        Module<IPrivacyPolicyProvider, PrivacyPolicyProvider>();
        Module<IRateUsManager, RateUsModule>();
        Module<IAdsManager, AdsMediatorModule>();
        Module<IAdsManager, AdmobModule>();

        AssetClasses.Register<LocalizationConfig>();
        AssetClasses.Register<PlayfabConfig>();
        AssetClasses.Register<PlayfabConfigManagerConfig>();
        AssetClasses.Register<LeaderboardsConfig>();
        AssetClasses.Register<PlayfabLeaderboardConfig>();
        AssetClasses.Register<AnalyticsSettings>();
        AssetClasses.Register<NotificationsConfig>();
        AssetClasses.Register<Notification>();
        AssetClasses.Register<NotificationChannel>();
        AssetClasses.Register<PrivacyPolicyConfig>();
        AssetClasses.Register<RateUsConfig>();
        AssetClasses.Register<AdsMediatorConfig>();
        AssetClasses.Register<AdmobConfig>();
        AssetClasses.Register<AppLovinMaxConfig>();
    }

    private static void Module<TService, TModule>() where TService : class, IModule where TModule : class, TService
    {
        ModuleTypes.RegisterInterface<TService>();
        ModuleTypes.Register<TModule>();
    }
}
