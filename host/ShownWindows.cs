using Engine;
using Ulvenca.Core;
using Ulvenca.Windows;

namespace Host;

/// The windows on the screen as the host's onlookers (the autopilot, the pictures, the benchmarks)
/// see them.
internal static class ShownWindows
{
    /// True while the windows manager moves a window in or out.
    public static bool Moving()
    {
        var app = App.Core;
        var windows = app == null ? null : app.WindowsManager;
        return windows != null && windows.IsShowingAnimation();
    }

    /// Whether any window shows; the windows are looked up into the given list, so a look every
    /// frame allocates nothing.
    public static bool Any(List<Window> found)
    {
        EngineObject.FindAll(found);
        foreach (var window in found)
        {
            if (window.IsShown) return true;
        }
        return false;
    }

    /// Whether the node sits in a window that shows.
    public static bool Hold(Node node)
    {
        var window = node.GetComponentInParent<Window>();
        return window && window!.IsShown;
    }
}
