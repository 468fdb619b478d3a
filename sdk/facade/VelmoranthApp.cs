using Ulvenca.Core;

namespace VelmoranthSDK;

/// The SDK's application: the framework application plus accessors for the modules the SDK uses,
/// each looked up on first use (a missing module stays null and is looked up again next time).
public sealed class VelmoranthApp : App<VelmoranthApp>
{
    private IProgressTracker? _progressTracker;
    private ICloudAuthentication? _auth;
    private IWalletManager? _wallet;
    private ICloudScriptManager? _script;
    private ICloudConfigManager? _cloudConfig;
    private IPrivacyPolicyProvider? _privacyPolicy;
    private IAdsManager? _ads;
    private IAnalyticsManager? _analytics;
    private INotificationsManager? _notifications;
    private IInstallReferrerProvider? _installReferrer;
    private IRateUsManager? _rateUsManager;

    public IProgressTracker? Progress => GetCachedModule(ref _progressTracker);

    public ICloudAuthentication? Auth => GetCachedModule(ref _auth);

    public IWalletManager? Wallet => GetCachedModule(ref _wallet);

    public ICloudScriptManager? Script => GetCachedModule(ref _script);

    public ICloudConfigManager? CloudConfig => GetCachedModule(ref _cloudConfig);

    public IPrivacyPolicyProvider? Privacy => GetCachedModule(ref _privacyPolicy);

    public IAdsManager? Ads => GetCachedModule(ref _ads);

    public IAnalyticsManager? Analytics => GetCachedModule(ref _analytics);

    public INotificationsManager? Notifications => GetCachedModule(ref _notifications);

    public IInstallReferrerProvider? InstallReferrer => GetCachedModule(ref _installReferrer);

    public IRateUsManager? RateUs => GetCachedModule(ref _rateUsManager);
}
