namespace Engine;

/// Places the active children of its node inside the node's rectangle, less the padding. A
/// group is laid out again whenever a child is added, removed, moved in the sibling order,
/// activated, deactivated or resized, or its own rectangle or settings change; the world applies
/// pending layouts at the end of each frame step and before anything reads where elements lie on
/// the screen (Canvas.UpdateLayouts does it at once). Children it places are anchored at the
/// node's upper left corner. Inactive children take no room.
public abstract class LayoutGroup : Behaviour, ILayoutWork
{
    [Serialized] private Padding _padding;
    [Serialized] private Alignment _childAlignment = Alignment.UpperLeft;

    private protected readonly List<LayoutRect> Placed = new();
    private bool _rebuilding;

    private protected LayoutGroup()
    {
    }

    public Padding Padding
    {
        get => _padding;
        set => Change(ref _padding, value);
    }

    /// Where the block of children sits when it does not fill the inner area.
    public Alignment ChildAlignment
    {
        get => _childAlignment;
        set => Change(ref _childAlignment, value);
    }

    public LayoutRect LayoutRect => (LayoutRect)Transform;

    LayoutQueueState ILayoutWork.QueueState { get; set; }

    int ILayoutWork.Depth { get; set; }

    Behaviour ILayoutWork.Owner => this;

    bool ILayoutWork.Rebuilding => _rebuilding;

    /// The size the children need: the padding plus their block.
    public Vector2 GetPreferredSize()
    {
        CollectChildren();
        return PreferredSize();
    }

    /// Asks for the layout to be applied again (it happens by itself on the changes listed above).
    public void SetDirty() => UiLayout.MarkDirty(this);

    private protected abstract Vector2 PreferredSize();

    /// Places the collected children inside a rectangle of the given size.
    private protected abstract void Arrange(Vector2 size);

    private protected void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    /// Puts a child at (x, y) from the inner area's upper left corner (y downwards), at the given size.
    private protected void Place(LayoutRect child, float x, float y, Vector2 size)
    {
        var pivot = child.Pivot;
        var position = new Vector2(_padding.Left + x + pivot.x * size.x, -(_padding.Top + y + (1f - pivot.y) * size.y));
        child.Place(new Vector2(0f, 1f), size, position);
    }

    /// The area inside the padding; a padding wider than the rectangle leaves nothing, never less.
    private protected Vector2 Inner(Vector2 size) =>
        new(MathF.Max(0f, size.x - _padding.Horizontal), MathF.Max(0f, size.y - _padding.Vertical));

    void ILayoutWork.Rebuild() => Rebuild();

    internal void Rebuild()
    {
        _rebuilding = true;
        try
        {
            var rect = LayoutRect;
            CollectChildren();
            var fitter = Node.GetComponent<ContentSizeFitter>();
            if (fitter != null && fitter.Enabled) fitter.Fit(rect, PreferredSize());
            Arrange(rect.Size);
        }
        finally
        {
            _rebuilding = false;
        }
    }

    private void CollectChildren()
    {
        Placed.Clear();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is LayoutRect child && child.Node.ActiveSelf && !child.Node.IsDestroyed) Placed.Add(child);
        }
    }

    internal override void OnAttached()
    {
        UiTree.EnsureLayoutRect(Node);
        UiLayout.Register(this);
    }

    internal override void OnDetached() => UiLayout.Unregister(this);

    protected override void OnEnabled() => SetDirty();
}
