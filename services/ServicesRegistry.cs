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
        ModuleTypes.Register<Core.ITimer, TimerModule>();
        ModuleTypes.Register<ICoroutineManager, CoroutineManagerModule>();
        ModuleTypes.Register<IResourcesManager, ResourcesManagerModule>();
        ModuleTypes.Register<ISerializator, JsonSerializator>();
        ModuleTypes.Register<INetworkManager, NetworkManager>();
        ModuleTypes.Register<IServerTime, ServerTimeManager>();
        ModuleTypes.Register<ILocalizationManager, LocalizationManager>();
        ModuleTypes.Register<ICloudAuthentication, PlayfabAuthManager>();
        ModuleTypes.Register<ICloudScriptManager, PlayfabCloudScriptManager>();
        ModuleTypes.Register<IWalletManager, WalletModule>();
        ModuleTypes.Register<ICloudConfigManager, PlayfabConfigManager>();
        ModuleTypes.Register<ICloudLeaderboards, PlayfabLeaderboardManager>();
        ModuleTypes.Register<IFacebookCloudAuthentication, PlayfabFacebookManager>();
        ModuleTypes.Register<IInstallReferrerProvider, ReferrerModule>();
        ModuleTypes.Register<IAnalyticsManager, AnalyticsHubModule>();
        ModuleTypes.Register<IAnalyticsManager, AppsflyerModule>();
        ModuleTypes.Register<IAnalyticsManager, TenjinModule>();
        ModuleTypes.Register<IAnalyticsManager, AppMetricaModule>();
        ModuleTypes.Register<INotificationsManager, AndroidNotificationsManager>();
        ModuleTypes.Register<IPrivacyPolicyProvider, PrivacyPolicyProvider>();
        ModuleTypes.Register<IRateUsManager, RateUsModule>();
        ModuleTypes.Register<IAdsManager, AdsMediatorModule>();
        ModuleTypes.Register<IAdsManager, AdmobModule>();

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
}
