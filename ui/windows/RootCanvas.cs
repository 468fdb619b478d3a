using Engine;
using Ulvenca.Core;

namespace Ulvenca.Windows;

/// The root on which the windows of one canvas type live, optionally kept inside the screen's
/// safe area by a child rectangle.
public sealed partial class RootCanvas : Behaviour, IRootCanvas
{
    [Serialized] private CanvasType _type;

    /// Set on the object; fitted to the safe area, and then the parent of the windows.
    public LayoutRect? safeAreaRect;

    private Canvas? _canvas;
    private Container? _showContainer;
    private Container? _hideContainer;
    private LayoutRect? _layoutRect;

    public CanvasType Type
    {
        get => _type;
        set => _type = value;
    }

    public Canvas Canvas
    {
        get
        {
            if (!_canvas) _canvas = GetComponent<Canvas>();
            return _canvas!;
        }
    }

    /// The parent of every window of this canvas type and of both containers.
    public LayoutRect LayoutRect
    {
        get
        {
            if (safeAreaRect) return safeAreaRect!;
            if (!_layoutRect) _layoutRect = UiNodes.LayoutRectOf(this);
            return _layoutRect!;
        }
    }

    public Container ShowContainer => _showContainer ??= new Container("showContainer", LayoutRect);

    public Container HideContainer => _hideContainer ??= new Container("hideContainer", LayoutRect);

    /// Anchors the safe-area rectangle to the screen's safe area; a safe area that is not finite
    /// leaves it as it was.
    public void ApplySafeArea()
    {
        if (!safeAreaRect) return;
        SafeAreaAnchors.Fit(safeAreaRect!, Canvas.PixelRect);
    }

    protected override void OnEnabled() => ApplySafeArea();
}
