using Engine;
using Ulvenca.Windows;

namespace Ulvenca.RateUsManager;

/// The rating question: low-rating stars count as rated and close the window, high-rating stars
/// also open the application's store page, and the not-decided button only closes it.
public sealed class RateUsWindow : Window
{
    public Button[] nonRatingStars = [];
    public Button[] ratingStars = [];
    public Button? notDecidedButton;
    /// The store's address in front of its application-details path; set on the template.
    public string storeAddress = RateUsConfig.DefaultStoreAddress;

    public event Action OnGameRated = () => { };

    /// The page the high ratings open.
    public string StorePageUrl =>
        storeAddress.TrimEnd('/') + "/store/apps/details?id=" + Uri.EscapeDataString(AppHost.Identifier);

    public override void Init(WindowsManager windowsManager)
    {
        base.Init(windowsManager);
        foreach (var star in nonRatingStars)
        {
            if (star) star.Clicked.AddListener(ShowRatedPopup);
        }
        foreach (var star in ratingStars)
        {
            if (star) star.Clicked.AddListener(RedirectToStorePage);
        }
        if (notDecidedButton) notDecidedButton!.Clicked.AddListener(Hide);
    }

    public void ShowRatedPopup()
    {
        OnGameRated();
        Hide();
    }

    public void RedirectToStorePage()
    {
        OnGameRated();
        if (AppHost.Platform == RuntimePlatform.Android) AppHost.OpenUrl(StorePageUrl);
        else Log.Error("Platform not supported");
        Hide();
    }
}
