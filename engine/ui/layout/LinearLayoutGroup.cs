namespace Engine;

/// Children one after the other along one axis, with a gap between them. A group that sizes its
/// children on an axis gives them the whole inner area across, or equal shares along.
public abstract class LinearLayoutGroup : LayoutGroup
{
    [Serialized] private float _spacing;
    [Serialized] private bool _controlChildWidth;
    [Serialized] private bool _controlChildHeight;

    private protected LinearLayoutGroup()
    {
    }

    /// The gap between two children, in pixels.
    public float Spacing
    {
        get => _spacing;
        set => Change(ref _spacing, value);
    }

    /// The group sets its children's widths.
    public bool ControlChildWidth
    {
        get => _controlChildWidth;
        set => Change(ref _controlChildWidth, value);
    }

    /// The group sets its children's heights.
    public bool ControlChildHeight
    {
        get => _controlChildHeight;
        set => Change(ref _controlChildHeight, value);
    }

    /// 0 for a row (x), 1 for a column (y).
    private protected abstract int MainAxis { get; }

    private protected override Vector2 PreferredSize()
    {
        var main = MainAxis;
        float along = 0f, across = 0f;
        foreach (var child in Placed)
        {
            var size = child.Size;
            along += size[main];
            across = MathF.Max(across, size[1 - main]);
        }
        if (Placed.Count > 1) along += _spacing * (Placed.Count - 1);
        var padding = Padding;
        return main == 0
            ? new Vector2(along + padding.Horizontal, across + padding.Vertical)
            : new Vector2(across + padding.Horizontal, along + padding.Vertical);
    }

    private protected override void Arrange(Vector2 size)
    {
        var count = Placed.Count;
        if (count == 0) return;
        var main = MainAxis;
        var cross = 1 - main;
        var inner = Inner(size);
        var controlMain = main == 0 ? _controlChildWidth : _controlChildHeight;
        var controlCross = main == 0 ? _controlChildHeight : _controlChildWidth;
        var share = MathF.Max(0f, (inner[main] - _spacing * (count - 1)) / count);

        var total = _spacing * (count - 1);
        foreach (var child in Placed) total += controlMain ? share : child.Size[main];
        var alignMain = main == 0 ? ChildAlignment.Horizontal() : ChildAlignment.Vertical();
        var alignCross = main == 0 ? ChildAlignment.Vertical() : ChildAlignment.Horizontal();

        var cursor = (inner[main] - total) * alignMain;
        foreach (var child in Placed)
        {
            var childSize = child.Size;
            if (controlMain) childSize[main] = share;
            if (controlCross) childSize[cross] = inner[cross];
            var across = (inner[cross] - childSize[cross]) * alignCross;
            if (main == 0) Place(child, cursor, across, childSize);
            else Place(child, across, cursor, childSize);
            cursor += childSize[main] + _spacing;
        }
    }
}
