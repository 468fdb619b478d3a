using Platform.Ads;

namespace Ulvenca.AdmobAdsManager;

public sealed partial class AdmobAdsManager
{
    private const float BannerReloadDelay = 3f;

    private BannerView? _banner;

    /// The requested state changes even when banners are off; the banner is made on the first show.
    public void SetBannerShown(bool shown)
    {
        _bannerShown.SetValue(shown);
        if (shown)
        {
            if (_banner != null) _banner.Show();
            else TryInitBanner();
            return;
        }
        if (_banner != null) _banner.Hide();
    }

    private void TryInitBanner()
    {
        if (!Config.showBanner || _network == null) return;
        if (_banner != null) _banner.Destroy();
        var units = Units;
        var position = units.bannerPosition == AdBannerPosition.Top ? BannerPosition.Top : BannerPosition.Bottom;
        _banner = _network.CreateBanner(units.bannerUnitId, BannerSize.Smart, position);
        // A retry after a failed load keeps what the game asked for last: a hidden banner stays hidden.
        if (!_bannerShown.Value) _banner.Hide();
        _banner.Load(new AdRequest());
        _banner.FailedToLoad += OnMainThread<string>(_ => Timer.WaitForUnscaled(BannerReloadDelay).Done(TryInitBanner));
        _banner.Opening += OnMainThread(OnBannerOpening);
    }

    // Coming back from the banner's ad: tell the subscribers again and show it again.
    private void OnBannerOpening()
    {
        if (_bannerShown.Value) SetBannerShown(true);
    }
}
