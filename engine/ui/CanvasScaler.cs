namespace Engine;

/// Scales a root canvas with the screen. With ScaleWithScreenSize the canvas measures the screen in
/// the reference resolution's units: its rectangle is the screen's size over the scale factor, at
/// least the reference in both directions, and everything beneath is drawn and hit that much larger
/// or smaller. On a canvas that is not a root it does nothing.
public sealed class CanvasScaler : Behaviour
{
    [Serialized] private CanvasScaleMode _scaleMode;
    [Serialized] private Vector2 _referenceResolution = new(1080f, 1920f);

    internal CanvasScaler()
    {
    }

    public CanvasScaleMode ScaleMode
    {
        get => _scaleMode;
        set
        {
            _scaleMode = value;
            Changed();
        }
    }

    /// The size, in canvas units, that the screen holds at least; 1080 x 1920 unless set.
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            _referenceResolution = value;
            Changed();
        }
    }

    /// Screen pixels per canvas unit on a screen of this size.
    public float ScaleFactorFor(float screenWidth, float screenHeight)
    {
        if (_scaleMode == CanvasScaleMode.ConstantPixelSize || _referenceResolution.x <= 0f || _referenceResolution.y <= 0f) return 1f;
        var factor = MathF.Min(screenWidth / _referenceResolution.x, screenHeight / _referenceResolution.y);
        return float.IsFinite(factor) && factor > 0f ? factor : 1f;
    }

    internal override void OnAttached() => UiTree.EnsureLayoutRect(Node);

    protected override void OnEnabled() => Changed();

    protected override void OnDisabled() => Changed();

    /// The canvas has a new size: everything laid out beneath it is laid out again.
    private void Changed()
    {
        if (IsAttached && Transform is LayoutRect rect) UiLayout.Resized(rect);
    }
}
