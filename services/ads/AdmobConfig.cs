using Ulvenca.Core;

namespace Ulvenca.AdmobAdsManager;

public sealed partial class AdmobConfig : ModuleConfig
{
    public int rewardedCacheSize = 3;
    public int interstitialCacheSize = 3;
    /// Seconds of real time.
    public float loadDelayAfterLoadingFailure = 5f;
    /// The network's sample units instead of androidConfig.
    public bool useTestAds = true;
    public bool showBanner;
    public AdsConfig androidConfig = new();
}
