namespace Ulvenca.AdmobAdsManager;

public sealed partial class AdmobConfig
{
    [Serializable]
    public sealed class AdsConfig
    {
        public string appId = "";
        public string rewardedAdUnitId = "";
        public string interstitialUnitId = "";
        public string bannerUnitId = "";
        public AdBannerPosition bannerPosition;
    }
}
