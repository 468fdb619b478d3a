using Engine;
using Ulvenca.Core;
using Ulvenca.Windows;

namespace Ulvenca.Utils.UI;

/// Blocks the screen while a piece of work runs: closes itself when the work succeeds, and
/// shows an error panel with the close button when it fails.
public sealed class ProcessWindow : WindowWithArgs<IPromise>
{
    public Node? errorPanel;
    public Node? processPanel;
    /// Spins while the work runs.
    public LayoutRect? progressIcon;

    protected override void OnStartShowing(IPromise promise)
    {
        SetActive(errorPanel, false);
        SetCloseButtonActive(false);
        if (progressIcon) progressIcon!.Node.SetActive(true);
        SetActive(processPanel, true);
        if (promise == null) return;
        promise.Done(Hide);
        promise.Catch(_ => OnFailed());
    }

    protected override void OnFrame()
    {
        if (progressIcon) progressIcon!.Rotate(new Vector3(0f, 0f, 360f * Time.UnscaledDeltaTime));
    }

    private void OnFailed()
    {
        if (progressIcon) progressIcon!.Node.SetActive(false);
        SetActive(processPanel, false);
        SetActive(errorPanel, true);
        SetCloseButtonActive(true);
    }

    private static void SetActive(Node? node, bool active)
    {
        if (node) node!.SetActive(active);
    }
}
