using Ulvenca.Core;

namespace Ulvenca.AppLovin;

/// A second mediated network; no manager of this application reads it.
public sealed class AppLovinMaxConfig : ModuleConfig
{
    public string key = "";
    public bool useBanner;
    public string rewardedId = "";
    public string interstitialId = "";
    public string bannerId = "";
    public bool showMediationDebugger = true;
    /// Seconds.
    public float minTimeBetweenLoadingAttempts = 3f;
}
