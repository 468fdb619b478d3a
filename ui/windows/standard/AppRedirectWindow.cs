using Engine;
using Ulvenca.Core;
using Ulvenca.Windows;

namespace Ulvenca.Utils.UI;

/// Sent by the cloud login when this build must be replaced: opens the store page of the new package.
public sealed class AppRedirectWindow : Window
{
    public Button? openStoreButton;
    /// The store's address in front of its application-details path.
    public string storeAddress = "https://play.google.com/";

    [NonSerialized] public string newBundleId = "";

    /// The address the store action opens.
    public string StorePageUrl =>
        storeAddress.TrimEnd('/') + "/store/apps/details?id=" + Uri.EscapeDataString(newBundleId);

    protected override void OnAppInitialized()
    {
        var app = App.Core;
        var auth = app == null ? null : app.GetModule<ICloudAuthentication>();
        if (auth == null) return;
        if (openStoreButton) openStoreButton!.Clicked.AddListener(OpenStore);
        auth.OnAppRedirectionReceived += OnAppRedirectionReceived;
    }

    private void OnAppRedirectionReceived(string bundleId)
    {
        newBundleId = bundleId;
        Show();
    }

    private void OpenStore() => AppHost.OpenUrl(StorePageUrl);
}
