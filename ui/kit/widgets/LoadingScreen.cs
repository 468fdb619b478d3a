using Engine;
using Ulvenca.Core;

namespace Ulvenca.Utils.UI;

/// The boot's loading screen: a bar that eases towards the load progress, and the version.
public sealed class LoadingScreen : Behaviour, ILoadingScreen
{
    /// Optional; its fill amount is the bar.
    public Image? loadingBar;
    /// Optional.
    public Label? versionText;
    public float currentLoadingProgress;

    /// The bar starts empty; the target progress stays as it was.
    public IPromise Show()
    {
        if (loadingBar) loadingBar!.FillAmount = 0f;
        Node.SetActive(true);
        return Promise.Resolved();
    }

    public IPromise Hide()
    {
        Node.SetActive(false);
        return Promise.Resolved();
    }

    public void SetLoadProgress(float progress) => currentLoadingProgress = progress;

    public void SetVersion(string version)
    {
        if (versionText) versionText!.Text = version;
    }

    // Eases on scaled time and never overshoots the target.
    protected override void OnFrame()
    {
        if (!loadingBar) return;
        var fill = loadingBar!.FillAmount;
        loadingBar.FillAmount = fill + (currentLoadingProgress - fill) * Math.Min(1f, 5f * Time.DeltaTime);
    }
}
