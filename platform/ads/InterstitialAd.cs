/*
 * Adds just its format to FullScreenAd, so its end raises Closed alone, watched through or not.
 */
namespace Platform.Ads;

public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdNetwork network, string unitId) : base(network, unitId)
    {
    }

    public override AdFormat Format => AdFormat.Interstitial;
}
