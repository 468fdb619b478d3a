using Engine;

namespace Host.Autopilot;

/// A finger on the screen: a tap lands on the middle of a control as the screen lays it out, and
/// whatever is drawn on top there takes it.
internal static class Tap
{
    /// Taps the middle of the control when that point shows it (or something on it); false when
    /// it is hidden, something else covers it, or nothing there took the tap.
    public static bool On(Node? control) => Reachable(control, out var at) && EventSystem.ClickAt(at);

    /// Taps the control at the path under the panel, as On does; false when there is none.
    public static bool On(Node panel, string control)
    {
        var found = panel.Transform.Find(control);
        return found != null && On(found.Node);
    }

    private static bool Reachable(Node? control, out Vector2 at)
    {
        at = default;
        if (control == null || !control.ActiveInHierarchy || control.Transform is not LayoutRect rect) return false;
        at = rect.GetScreenRect().center;
        var hit = EventSystem.HitTest(at);
        for (var t = hit != null ? hit.Transform : null; t != null; t = t.Parent)
            if (t.Node == control) return true;
        return false;
    }
}
