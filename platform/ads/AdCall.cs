/*
 * Tells in an AdRecord whether a load or a show was asked for; banners record loads only.
 */
namespace Platform.Ads;

public enum AdCall
{
    Load = 0,
    Show = 1,
}
