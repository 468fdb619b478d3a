namespace Engine;

/// Children in cells of one size, row after row from the upper left; the group sizes every child
/// to the cell.
public sealed class GridLayoutGroup : LayoutGroup
{
    [Serialized] private Vector2 _cellSize = new(100f, 100f);
    [Serialized] private Vector2 _spacing;
    [Serialized] private int _columnCount;

    internal GridLayoutGroup()
    {
    }

    public Vector2 CellSize
    {
        get => _cellSize;
        set => Change(ref _cellSize, value);
    }

    /// The gaps between columns (x) and between rows (y).
    public Vector2 Spacing
    {
        get => _spacing;
        set => Change(ref _spacing, value);
    }

    /// Cells per row; 0 puts as many as the inner width holds (at least one).
    public int ColumnCount
    {
        get => _columnCount;
        set => Change(ref _columnCount, Math.Max(0, value));
    }

    private protected override Vector2 PreferredSize()
    {
        var (columns, rows) = Shape(LayoutRect.Size);
        var padding = Padding;
        return new Vector2(Span(columns, _cellSize.x, _spacing.x) + padding.Horizontal, Span(rows, _cellSize.y, _spacing.y) + padding.Vertical);
    }

    private protected override void Arrange(Vector2 size)
    {
        if (Placed.Count == 0) return;
        var inner = Inner(size);
        var (columns, rows) = Shape(size);
        var left = (inner.x - Span(columns, _cellSize.x, _spacing.x)) * ChildAlignment.Horizontal();
        var top = (inner.y - Span(rows, _cellSize.y, _spacing.y)) * ChildAlignment.Vertical();
        var perRow = Math.Max(1, _columnCount > 0 ? _columnCount : columns);
        for (var i = 0; i < Placed.Count; i++)
        {
            var x = left + i % perRow * (_cellSize.x + _spacing.x);
            var y = top + i / perRow * (_cellSize.y + _spacing.y);
            Place(Placed[i], x, y, _cellSize);
        }
    }

    /// The columns and rows the children take.
    private (int Columns, int Rows) Shape(Vector2 size)
    {
        var count = Placed.Count;
        if (count == 0) return (0, 0);
        var perRow = _columnCount;
        if (perRow == 0)
        {
            var width = Inner(size).x;
            perRow = _cellSize.x + _spacing.x > 0f ? (int)MathF.Floor((width + _spacing.x) / (_cellSize.x + _spacing.x)) : count;
            perRow = Math.Max(1, perRow);
        }
        return (Math.Min(count, perRow), (count + perRow - 1) / perRow);
    }

    private static float Span(int cells, float cell, float gap) => cells == 0 ? 0f : cells * cell + (cells - 1) * gap;
}
