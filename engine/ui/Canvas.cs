namespace Engine;

/// Where UI elements live. A canvas without a canvas above it is a root canvas: its rectangle
/// is the screen (in its scaler's units), and it maps screen pixels to its elements. A disabled canvas hides (and
/// stops input to) everything beneath it.
public sealed class Canvas : Behaviour
{
    internal Canvas()
    {
    }

    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.Node.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// The topmost canvas above this one, or this one.
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.Node.GetComponent<Canvas>();
                if (c != null) root = c;
            }
            return root;
        }
    }

    /// Screen pixels per unit of this canvas: what the root canvas's enabled scaler makes of the
    /// screen, else 1.
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            var scaler = root.Node.GetComponent<CanvasScaler>();
            if (scaler == null || !scaler.Enabled) return 1f;
            var screen = Node.World.Screen;
            return scaler.ScaleFactorFor(screen.Width, screen.Height);
        }
    }

    /// The screen area the canvas covers, in pixels.
    public Rect PixelRect
    {
        get
        {
            var screen = Node.World.Screen;
            return new Rect(0f, 0f, screen.Width, screen.Height);
        }
    }

    public LayoutRect LayoutRect => (LayoutRect)Transform;

    /// Applies pending layout-group changes of the current world now; the engine does it at the
    /// end of each frame step and before screen-space queries by itself.
    public static void UpdateLayouts() => World.Require().ApplyLayouts();

    internal override void OnAttached() => UiTree.EnsureLayoutRect(Node);
}
