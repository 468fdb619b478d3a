namespace Ulvenca.AdmobAdsManager;

public enum AdBannerPosition
{
    Top = 0,
    Bottom = 1,
}
