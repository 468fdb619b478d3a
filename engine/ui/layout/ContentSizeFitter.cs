namespace Engine;

/// Sizes its node to what it holds: with a layout group on the node, to what the group needs for
/// its children (content that grows, such as a list in a scroll view); otherwise, with a label on
/// the node, to the label's text at its font size (the width of its longest line, the height of
/// its lines at the node's width), so a row laid out by a group grows with its text.
public sealed class ContentSizeFitter : Behaviour, ILayoutWork
{
    [Serialized] private FitMode _horizontalFit;
    [Serialized] private FitMode _verticalFit;
    private bool _rebuilding;

    internal ContentSizeFitter()
    {
    }

    public FitMode HorizontalFit
    {
        get => _horizontalFit;
        set
        {
            _horizontalFit = value;
            MarkDirty();
        }
    }

    public FitMode VerticalFit
    {
        get => _verticalFit;
        set
        {
            _verticalFit = value;
            MarkDirty();
        }
    }

    LayoutQueueState ILayoutWork.QueueState { get; set; }

    int ILayoutWork.Depth { get; set; }

    Behaviour ILayoutWork.Owner => this;

    bool ILayoutWork.Rebuilding => _rebuilding;

    internal void Fit(LayoutRect rect, Vector2 preferred)
    {
        if (_horizontalFit == FitMode.PreferredSize) rect.SetWidth(preferred.x);
        if (_verticalFit == FitMode.PreferredSize) rect.SetHeight(preferred.y);
    }

    /// A text's node; a layout group on the node fits it itself when it lays out.
    void ILayoutWork.Rebuild()
    {
        if (Node.GetComponent<LayoutGroup>() != null) return;
        var label = Node.GetComponent<Label>();
        if (label == null) return;
        _rebuilding = true;
        try
        {
            var rect = (LayoutRect)Transform;
            if (_horizontalFit == FitMode.PreferredSize) rect.SetWidth(label.GetPreferredSize().x);
            if (_verticalFit == FitMode.PreferredSize) rect.SetHeight(label.GetPreferredSize().y);
        }
        finally
        {
            _rebuilding = false;
        }
    }

    internal override void OnAttached()
    {
        UiTree.EnsureLayoutRect(Node);
        UiLayout.Register(this);
    }

    internal override void OnDetached() => UiLayout.Unregister(this);

    protected override void OnEnabled() => MarkDirty();

    private void MarkDirty()
    {
        var group = Node.GetComponent<LayoutGroup>();
        if (group != null) group.SetDirty();
        else UiLayout.MarkDirty(this);
    }
}
