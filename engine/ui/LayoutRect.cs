namespace Engine;

/// The transform of a UI element: a rectangle placed by anchors (fractions of the parent's
/// rectangle), an anchored position (from the anchor point to the pivot), a size offset (added
/// to the anchors' span) and a pivot (fractions of its own size). Its size follows from the
/// parent's rectangle; a root canvas's rectangle is the screen in its scaler's units.
public sealed class LayoutRect : Transform
{
    [Serialized] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [Serialized] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [Serialized] private Vector2 _anchoredPosition;
    [Serialized] private Vector2 _sizeOffset = new(100f, 100f);
    [Serialized] private Vector2 _pivot = new(0.5f, 0.5f);

    internal LayoutRect()
    {
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            var changed = _anchorMin != value;
            _anchorMin = value;
            SizeChanged(changed);
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            var changed = _anchorMax != value;
            _anchorMax = value;
            SizeChanged(changed);
        }
    }

    /// From the anchor point (between the anchors, at the pivot's fraction) to the pivot.
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            _anchoredPosition = value;
            PoseChanged();
        }
    }

    /// Added to the anchors' span of the parent's size.
    public Vector2 SizeOffset
    {
        get => _sizeOffset;
        set
        {
            var changed = _sizeOffset != value;
            _sizeOffset = value;
            SizeChanged(changed);
        }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            var changed = _pivot != value;
            _pivot = value;
            PoseChanged();
            if (changed) UiLayout.Moved(this);
        }
    }

    public Vector2 Size
    {
        get
        {
            if (IsScreenRect(out var screen, out var canvas))
            {
                var factor = canvas.ScaleFactor;
                return new Vector2(screen.Width / factor, screen.Height / factor);
            }
            return SizeUnder(Parent is LayoutRect p ? p.Size : Vector2.zero);
        }
    }

    public float Width => Size.x;

    public float Height => Size.y;

    /// In the rectangle's own space: the pivot is at the origin.
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.x * size.x, -_pivot.y * size.y, size.x, size.y);
        }
    }

    /// Changes the size offset so that the width becomes the given value under the current anchors.
    public void SetWidth(float width)
    {
        var parent = Parent is LayoutRect p ? p.Size.x : 0f;
        SizeOffset = new Vector2(width - parent * (_anchorMax.x - _anchorMin.x), _sizeOffset.y);
    }

    public void SetHeight(float height)
    {
        var parent = Parent is LayoutRect p ? p.Size.y : 0f;
        SizeOffset = new Vector2(_sizeOffset.x, height - parent * (_anchorMax.y - _anchorMin.y));
    }

    /// Where the rectangle lies on the screen, in pixels (its bounding box when it is turned),
    /// with pending layouts applied first.
    public Rect GetScreenRect()
    {
        if (IsAttached) Node.World.ApplyLayouts();
        return ScreenRectNow();
    }

    /// Without applying pending layouts: for the walks that applied them already.
    internal Rect ScreenRectNow()
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        ScreenCorners(corners);
        return Bounds(corners);
    }

    /// The corners on the screen, turned and scaled as the rectangle is: lower left, lower right,
    /// upper right, upper left. Pending layouts are not applied.
    internal void ScreenCorners(Span<Vector2> corners)
    {
        var r = Rect;
        corners[0] = UiTree.WorldToScreen(this, TransformPoint(new Vector3(r.xMin, r.yMin, 0f)));
        corners[1] = UiTree.WorldToScreen(this, TransformPoint(new Vector3(r.xMax, r.yMin, 0f)));
        corners[2] = UiTree.WorldToScreen(this, TransformPoint(new Vector3(r.xMax, r.yMax, 0f)));
        corners[3] = UiTree.WorldToScreen(this, TransformPoint(new Vector3(r.xMin, r.yMax, 0f)));
    }

    /// The box around the corners.
    internal static Rect Bounds(ReadOnlySpan<Vector2> corners)
    {
        var min = new Vector2(float.PositiveInfinity, float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity, float.NegativeInfinity);
        foreach (var corner in corners)
        {
            min = Vector2.Min(min, corner);
            max = Vector2.Max(max, corner);
        }
        return Rect.MinMaxRect(min.x, min.y, max.x, max.y);
    }

    public bool ContainsScreenPoint(Vector2 screenPosition)
    {
        if (IsAttached) Node.World.ApplyLayouts();
        return Rect.Contains(InverseTransformPoint(UiTree.ScreenToWorld(this, screenPosition)));
    }

    /// A layout group's placement: anchors at one point, a size and an anchored position at once.
    internal void Place(Vector2 anchor, Vector2 size, Vector2 anchoredPosition)
    {
        var resized = Size != size || _anchorMin != anchor || _anchorMax != anchor;
        _anchorMin = anchor;
        _anchorMax = anchor;
        _sizeOffset = size;
        _anchoredPosition = anchoredPosition;
        PoseChanged();
        if (resized) UiLayout.Resized(this);
    }

    private void SizeChanged(bool changed)
    {
        PoseChanged();
        if (changed) UiLayout.Resized(this);
    }

    internal override Vector3 GetLocalPosition()
    {
        var reference = AnchorReference();
        return new Vector3(reference.x + _anchoredPosition.x, reference.y + _anchoredPosition.y, base.GetLocalPosition().z);
    }

    internal override void SetLocalPosition(Vector3 value)
    {
        var reference = AnchorReference();
        _anchoredPosition = new Vector2(value.x - reference.x, value.y - reference.y);
        base.SetLocalPosition(new Vector3(0f, 0f, value.z));
    }

    /// The anchor point in the parent's space; the origin when there is no parent rectangle.
    private Vector2 AnchorReference()
    {
        if (Parent is not LayoutRect parent || IsScreenRect(out _, out _)) return Vector2.zero;
        return AnchorPointIn(parent.Rect);
    }

    internal Vector2 SizeUnder(Vector2 parentSize) => new(
        parentSize.x * (_anchorMax.x - _anchorMin.x) + _sizeOffset.x,
        parentSize.y * (_anchorMax.y - _anchorMin.y) + _sizeOffset.y);

    internal Rect RectUnder(Vector2 parentSize)
    {
        var size = SizeUnder(parentSize);
        return new Rect(-_pivot.x * size.x, -_pivot.y * size.y, size.x, size.y);
    }

    /// The local position under a parent rectangle (Rect.zero for no parent rectangle).
    internal Vector3 LocalPositionUnder(Rect parentRect)
    {
        var reference = AnchorPointIn(parentRect);
        return new Vector3(reference.x + _anchoredPosition.x, reference.y + _anchoredPosition.y, base.GetLocalPosition().z);
    }

    private Vector2 AnchorPointIn(Rect parentRect)
    {
        var fx = _anchorMin.x + (_anchorMax.x - _anchorMin.x) * _pivot.x;
        var fy = _anchorMin.y + (_anchorMax.y - _anchorMin.y) * _pivot.y;
        return new Vector2(parentRect.x + parentRect.width * fx, parentRect.y + parentRect.height * fy);
    }

    private bool IsScreenRect(out ScreenState screen, out Canvas canvas)
    {
        screen = null!;
        canvas = null!;
        if (!IsAttached) return false;
        canvas = Node.GetComponent<Canvas>()!;
        if (canvas == null || !canvas.IsRoot) return false;
        screen = Node.World.Screen;
        return true;
    }
}
