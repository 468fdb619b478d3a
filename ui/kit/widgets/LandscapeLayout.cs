using Engine;
using Ulvenca.Windows;

namespace Ulvenca.Utils.UI;

/// Lays a window out across a landscape screen. The template is the portrait layout; where the
/// landscape arrangement shows larger than it, the window's body takes the landscape size, scaled
/// up as far as the screen leaves room for, and its parts stand where the landscape poses put them.
/// On a portrait screen the template's layout stands as it was made, unscaled. It follows the
/// screen each frame, so a turned device gets the other layout.
public sealed class LandscapeLayout : Behaviour
{
    /// Holds the window's parts; stretched over the window in portrait.
    public LayoutRect? body;

    /// The body's size across a landscape screen, in its own units.
    public Vector2 size;

    /// What the window keeps free of the screen's edges there, in the screen's units.
    public float margin = 60f;

    /// A pop-up's own rectangle takes the body's scaled size; a full-screen one keeps the screen.
    public bool fitWindow;

    public List<LandscapePose> poses = new();

    private readonly List<LandscapePose> _portrait = new();
    private Vector2 _portraitWindow;
    private bool _captured;
    private Vector2 _laidOutFor = new(-1f, -1f);

    /// Whether the landscape arrangement stands.
    public bool IsLandscape { get; private set; }

    protected override void OnEnabled() => Follow();

    protected override void OnLateFrame() => Follow();

    private void Follow()
    {
        if (!body || Transform is not LayoutRect window) return;
        var screen = ScreenArea();
        if (screen == _laidOutFor) return;
        _laidOutFor = screen;
        Capture(window);
        var scale = MathF.Min((screen.x - 2f * margin) / size.x, (screen.y - 2f * margin) / size.y);
        IsLandscape = size.x > 0f && size.y > 0f && scale > 1f;
        if (IsLandscape) Apply(window, scale);
        else Restore(window);
    }

    /// The screen in the root canvas's units: the safe area the windows live in.
    private Vector2 ScreenArea()
    {
        var root = GetComponentInParent<RootCanvas>(true);
        if (root) return root!.LayoutRect.Size;
        var canvas = GetComponentInParent<Canvas>(true);
        return canvas ? canvas!.RootCanvas.LayoutRect.Size : Vector2.zero;
    }

    /// The template's own layout, the first time the window is laid out.
    private void Capture(LayoutRect window)
    {
        if (_captured) return;
        _captured = true;
        _portraitWindow = window.SizeOffset;
        foreach (var pose in poses)
        {
            if (pose.rect) _portrait.Add(LandscapePose.Of(pose.rect!));
        }
    }

    private void Apply(LayoutRect window, float scale)
    {
        body!.AnchorMin = new Vector2(0.5f, 0.5f);
        body.AnchorMax = new Vector2(0.5f, 0.5f);
        body.AnchoredPosition = Vector2.zero;
        body.SizeOffset = size;
        body.LocalScale = new Vector3(scale, scale, 1f);
        if (fitWindow) window.SizeOffset = size * scale;
        foreach (var pose in poses) pose.Put();
    }

    private void Restore(LayoutRect window)
    {
        TemplateParts.Stretch(body!);
        body!.LocalScale = Vector3.one;
        if (fitWindow) window.SizeOffset = _portraitWindow;
        foreach (var pose in _portrait) pose.Put();
    }
}
