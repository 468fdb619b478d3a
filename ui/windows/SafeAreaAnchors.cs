using Engine;
using Ulvenca.Core;

namespace Ulvenca.Windows;

/// Anchors a rectangle that lies over a whole root canvas to the screen's safe area.
public static class SafeAreaAnchors
{
    /// A safe area that is not finite leaves the anchors as they were.
    public static void Fit(LayoutRect rect, Rect pixels)
    {
        var area = Screen.SafeArea;
        if (!area.x.IsValid() || !area.y.IsValid() || !area.width.IsValid() || !area.height.IsValid()) return;
        rect.AnchorMin = new Vector2(area.x / pixels.width, area.y / pixels.height);
        rect.AnchorMax = new Vector2((area.x + area.width) / pixels.width, (area.y + area.height) / pixels.height);
    }
}
