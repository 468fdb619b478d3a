/*
 * Screen edge given when a banner is created and fixed from then on.
 */
namespace Platform.Ads;

public enum BannerPosition
{
    Top = 0,
    Bottom = 1,
}
