using Ulvenca.Core;

namespace Ulvenca.Privacy;

public sealed class PrivacyPolicyConfig : ModuleConfig
{
    /// False: consent is never asked and counts as given.
    public bool showOnLoad = true;
    /// Argument {0} of the message.
    public string privacyLink = "";
    /// Argument {1} of the message.
    public string termsOfServiceLink = "";
    /// Rich text that places the two links.
    public string localizationKey = "";
    public bool enableToggleByDefault;
}
