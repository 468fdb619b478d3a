using Engine;

namespace Ulvenca.Windows;

internal static class UiNodes
{
    /// The node's layout rectangle; a node that still has a plain transform gets one.
    public static LayoutRect LayoutRectOf(Component component)
    {
        if (component.Transform is LayoutRect rect) return rect;
        return component.Node.AddComponent<LayoutRect>();
    }
}
