/*
 * Tells which kind of ad an AdRecord is about; full-screen ads supply theirs through Format.
 */
namespace Platform.Ads;

public enum AdFormat
{
    Rewarded = 0,
    Interstitial = 1,
    Banner = 2,
}
