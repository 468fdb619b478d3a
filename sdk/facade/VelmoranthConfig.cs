using Engine;

namespace VelmoranthSDK;

/// The SDK's settings asset: which interstitial rules apply to which players.
public sealed class VelmoranthConfig : DataAsset
{
    [Obsolete("Use the interstitial configurations.")]
    public int adFrequencyAfterRewardedAdRefused;

    [Obsolete("Use the interstitial configurations.")]
    public int adFrequencyAfterRewardedAd;

    /// Wallet countries (exact, case-sensitive) that get the custom rules.
    public List<string> customCountries = new();
    public InterstitialsConfig customInterstitialsConfig = new();
    public InterstitialsConfig defaultInterstitialsConfig = new();

    /// A frequency of 0 or less switches its rule off.
    [Serializable]
    public sealed class InterstitialsConfig
    {
        /// Every how many refusals of a rewarded ad an interstitial is shown.
        public int adFrequencyAfterRewardedAdRefused = 1;

        /// Every how many rewarded-ad results that ask for it an interstitial follows.
        public int adFrequencyAfterRewardedAd = 1;
    }
}
