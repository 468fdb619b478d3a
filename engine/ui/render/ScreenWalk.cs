namespace Engine;

/// The graphics a screen shows, in drawing order (scenes, roots, children), with layouts applied:
/// only active elements beneath enabled canvases, not hidden by a canvas group's alpha of 0, not
/// wholly clipped away by a mask or scroll view, and not wholly transparent.
internal static class ScreenWalk
{
    /// Below half a step of an 8-bit alpha nothing shows.
    private const float Invisible = 0.5f / 255f;

    /// Nothing outside the screen is seen.
    public static List<ScreenElement> Collect(World world)
    {
        world.ApplyLayouts();
        var elements = new List<ScreenElement>();
        var screen = new Rect(0f, 0f, world.Screen.Width, world.Screen.Height);
        for (var s = 0; s < world.Scenes.SearchCount; s++)
            foreach (var root in world.Scenes.SearchAt(s).Roots)
                Visit(root, false, 1f, screen, 0, elements);
        return elements;
    }

    private static void Visit(Node node, bool underCanvas, float alpha, Rect clip, int depth, List<ScreenElement> elements)
    {
        if (!node.ActiveInHierarchyCached || node.IsDestroyed) return;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas canvas:
                    if (!canvas.Enabled) return;
                    underCanvas = true;
                    break;
                case CanvasGroup group when group.Enabled:
                    alpha *= group.Alpha;
                    break;
            }
        }
        if (alpha < Invisible) return;
        var rect = node.Transform as LayoutRect;
        var listed = false;
        if (underCanvas && rect != null)
        {
            var corners = new Vector2[4];
            rect.ScreenCorners(corners);
            var screen = LayoutRect.Bounds(corners);
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic graphic || !graphic.Enabled) continue;
                var element = Describe(graphic, corners, screen, clip, alpha, depth);
                if (element == null) continue;
                elements.Add(element);
                listed = true;
            }
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case RectMask mask when mask.Enabled:
                        clip = Intersect(clip, screen);
                        break;
                    case ScrollView view when view.Enabled:
                        clip = Intersect(clip, view.Viewport.ScreenRectNow());
                        break;
                }
            }
            if (clip.width <= 0f || clip.height <= 0f) return;
        }
        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].Node, underCanvas, alpha, clip, listed ? depth + 1 : depth, elements);
    }

    private static ScreenElement? Describe(Graphic graphic, Vector2[] corners, Rect screen, Rect clip, float alpha, int depth)
    {
        var visible = Intersect(screen, clip);
        if (visible.width <= 0f || visible.height <= 0f || graphic.Color.a * alpha < Invisible) return null;
        var control = ControlOn(graphic.Node);
        string? text = null;
        var kind = ScreenElementKind.Image;
        string? picture = null;
        DrawnForm? form = null;
        var fill = 1f;
        switch (graphic)
        {
            case Label label:
                text = label.DisplayedText;
                if (text.Length == 0) return null;
                kind = ScreenElementKind.Label;
                break;
            case Image image:
                fill = image.FillAmount;
                if (fill <= 0f) return null;
                var sprite = image.Sprite;
                if (sprite)
                {
                    picture = sprite!.Name;
                    form = FormOf(sprite.Texture);
                }
                break;
            case RawImage raw:
                kind = ScreenElementKind.RawImage;
                var texture = raw.Texture;
                if (texture)
                {
                    picture = texture!.Name;
                    form = FormOf(texture);
                }
                break;
        }
        var shownLabel = graphic as Label;
        var textScale = shownLabel != null ? TextScale(shownLabel, corners) : 1f;
        return new ScreenElement
        {
            Kind = kind,
            Node = graphic.Node,
            Depth = depth,
            Rect = screen,
            Visible = visible,
            Clip = clip,
            Corners = corners,
            Color = graphic.Color,
            GroupAlpha = alpha,
            FillAmount = fill,
            Picture = picture,
            Form = form,
            Text = text,
            Label = shownLabel,
            Drawing = shownLabel != null ? TextDrawing.Of(shownLabel) : null,
            TextScale = textScale,
            FontSize = shownLabel != null ? shownLabel.DrawnFontSize * textScale : 0f,
            Overflows = shownLabel != null && shownLabel.Overflows,
            Alignment = shownLabel != null ? shownLabel.Alignment : Alignment.UpperLeft,
            Control = control == null ? null : ControlName(control),
            Interactable = control != null && control.IsInteractable(),
        };
    }

    private static DrawnForm? FormOf(Texture2D? texture) => texture ? texture!.Form : null;

    /// How many screen pixels one unit of the label's space spans: its width on the screen over its own.
    private static float TextScale(Label label, Vector2[] corners)
    {
        var rect = label.LayoutRect.Rect;
        if (rect.width > 0f) return Vector2.Distance(corners[0], corners[1]) / rect.width;
        return rect.height > 0f ? Vector2.Distance(corners[0], corners[3]) / rect.height : 1f;
    }

    private static Selectable? ControlOn(Node node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Selectable s && s.Enabled) return s;
        }
        return null;
    }

    private static string ControlName(Selectable control) => control switch
    {
        Button => "button",
        Slider => "slider",
        Toggle => "toggle",
        TextInput => "input",
        _ => control.GetType().Name.ToLowerInvariant(),
    };

    private static Rect Intersect(Rect a, Rect b)
    {
        var xMin = MathF.Max(a.xMin, b.xMin);
        var yMin = MathF.Max(a.yMin, b.yMin);
        var xMax = MathF.Min(a.xMax, b.xMax);
        var yMax = MathF.Min(a.yMax, b.yMax);
        return Rect.MinMaxRect(xMin, yMin, MathF.Max(xMin, xMax), MathF.Max(yMin, yMax));
    }
}
