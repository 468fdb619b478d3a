using Engine;
using Ulvenca.Windows;

namespace Ulvenca.Utils.UI;

/// Keeps a node that lies over its whole root canvas inside the screen's safe area, each time it
/// is shown, so nothing on it sits under a notch or a bar.
public sealed class SafeAreaFit : Behaviour
{
    protected override void OnEnabled()
    {
        var canvas = GetComponentInParent<Canvas>();
        if (canvas && Transform is LayoutRect rect) SafeAreaAnchors.Fit(rect, canvas!.RootCanvas.PixelRect);
    }
}
