namespace Engine;

/// Sizes its node to what the layout group on the same node needs for the children, for content
/// that grows (a list in a scroll view). Without a layout group on its node it does nothing.
public sealed class ContentSizeFitter : Behaviour
{
    [Serialized] private FitMode _horizontalFit;
    [Serialized] private FitMode _verticalFit;

    internal ContentSizeFitter()
    {
    }

    public FitMode HorizontalFit
    {
        get => _horizontalFit;
        set
        {
            _horizontalFit = value;
            MarkGroup();
        }
    }

    public FitMode VerticalFit
    {
        get => _verticalFit;
        set
        {
            _verticalFit = value;
            MarkGroup();
        }
    }

    internal void Fit(LayoutRect rect, Vector2 preferred)
    {
        if (_horizontalFit == FitMode.PreferredSize) rect.SetWidth(preferred.x);
        if (_verticalFit == FitMode.PreferredSize) rect.SetHeight(preferred.y);
    }

    internal override void OnAttached()
    {
        UiTree.EnsureLayoutRect(Node);
        MarkGroup();
    }

    protected override void OnEnabled() => MarkGroup();

    private void MarkGroup()
    {
        var group = Node.GetComponent<LayoutGroup>();
        if (group != null) group.SetDirty();
    }
}
