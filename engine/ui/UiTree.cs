namespace Engine;

/// What the canvases, groups and rectangles above a UI node decide for it.
internal static class UiTree
{
    public static void EnsureLayoutRect(Node node)
    {
        if (node.Transform is not LayoutRect) node.AddComponent<LayoutRect>();
    }

    /// Active, beneath at least one canvas, and every canvas above enabled.
    public static bool IsShown(Node node)
    {
        if (!node.ActiveInHierarchy) return false;
        var underCanvas = false;
        for (var t = node.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.Node.Components)
            {
                if (c is not Canvas canvas) continue;
                if (!canvas.Enabled) return false;
                underCanvas = true;
            }
        }
        return underCanvas;
    }

    /// No enabled group above lets the pointer through.
    public static bool TakesInput(Node node)
    {
        for (var t = node.Transform; t != null; t = t.Parent)
            foreach (var c in t.Node.Components)
                if (c is CanvasGroup g && g.Enabled && !g.BlocksInput) return false;
        return true;
    }

    public static bool GroupsInteractable(Node node)
    {
        for (var t = node.Transform; t != null; t = t.Parent)
            foreach (var c in t.Node.Components)
                if (c is CanvasGroup g && g.Enabled && !g.Interactable) return false;
        return true;
    }

    public static Canvas? RootCanvasOf(Transform transform)
    {
        Canvas? root = null;
        for (var t = transform; t != null; t = t.Parent)
        {
            var c = t.Node.GetComponent<Canvas>();
            if (c != null) root = c;
        }
        return root;
    }

    /// Screen pixels to world space through the root canvas above the element (screen (0, 0) is
    /// the canvas rectangle's lower left corner, a canvas unit its scale factor in pixels); without
    /// a canvas the two are the same.
    public static Vector3 ScreenToWorld(Transform element, Vector2 screen)
    {
        var root = RootCanvasOf(element);
        if (root == null) return screen;
        return ScreenToWorld(root, screen);
    }

    public static Vector3 ScreenToWorld(Canvas root, Vector2 screen)
    {
        var rect = root.LayoutRect;
        var r = rect.Rect;
        var factor = root.ScaleFactor;
        return rect.TransformPoint(new Vector3(screen.x / factor + r.x, screen.y / factor + r.y, 0f));
    }

    public static Vector2 WorldToScreen(Transform element, Vector3 world)
    {
        var root = RootCanvasOf(element);
        if (root == null) return world;
        var rect = root.LayoutRect;
        var r = rect.Rect;
        var local = rect.InverseTransformPoint(world);
        var factor = root.ScaleFactor;
        return new Vector2((local.x - r.x) * factor, (local.y - r.y) * factor);
    }

    /// Pending layouts are applied first.
    public static Vector2 ScreenCenter(Node node) =>
        node.Transform is LayoutRect rect ? rect.GetScreenRect().center : (Vector2)node.Transform.Position;
}
