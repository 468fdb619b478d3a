using Engine;
using Ulvenca.Core;
using Ulvenca.Utils.UI;

namespace Ulvenca.Privacy;

/// Asks once for acceptance of the privacy policy and terms of service in the consent window and
/// remembers it on the device; a refusal stores nothing, so the next call asks again.
[Configurable(typeof(PrivacyPolicyConfig))]
[DependsOnModules(typeof(IWindowsManager), typeof(ILocalizationManager))]
public sealed class PrivacyPolicyProvider : Module, IPrivacyPolicyProvider
{
    public const string PRIVACY_POLICY_ACCEPTED_KEY = "privacy_policy_accepted";

    public PrivacyPolicyProvider()
    {
    }

    public PrivacyPolicyProvider(ModuleConfigLink? configLink) : base(configLink)
    {
    }

    public bool IsInCompliance => Preferences.HasKey(PRIVACY_POLICY_ACCEPTED_KEY);

    public IPromise<bool> Comply()
    {
        var config = Config;
        if (!config.showOnLoad) return Promise<bool>.Resolved(true);

        var result = Promise<bool>.Create();
        if (IsInCompliance)
        {
            result.Resolve(true);
            return result;
        }

        var windows = App.WindowsManager;
        if (!EngineObject.IsPresent(windows))
        {
            // Nobody can be asked, so nobody has agreed.
            Engine.Log.Error("Cannot ask for privacy consent: IWindowsManager not found");
            result.Resolve(false);
            return result;
        }
        var args = new PrivacyPolicyWindow.Args
        {
            acceptedByDefault = config.enableToggleByDefault,
            messageBody = App.Local!.GetText(config.localizationKey, config.privacyLink, config.termsOfServiceLink),
        };
        windows!.Show<PrivacyPolicyWindow, PrivacyPolicyWindow.Args, bool>(args).Done(accepted =>
        {
            if (accepted)
            {
                Preferences.SetInt(PRIVACY_POLICY_ACCEPTED_KEY, 1);
                Preferences.Save();
            }
            result.Resolve(accepted);
        });
        return result;
    }

    /// Without a linked asset, the defaults.
    private PrivacyPolicyConfig Config
    {
        get
        {
            var config = GetModuleConfig<PrivacyPolicyConfig>();
            return config ? config! : new PrivacyPolicyConfig();
        }
    }
}
