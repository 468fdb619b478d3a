namespace Platform.Ads;

public enum BannerSize
{
    /// 320 by 50.
    Standard = 0,

    /// The screen's full width, with a height that fits it.
    Smart = 1,
}
