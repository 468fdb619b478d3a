namespace Engine;

/// A content rectangle that moves inside a viewport. The scroll position is normalised: x from
/// 0 (left edge shown) to 1 (right edge), y from 1 (top shown) to 0 (bottom), for content
/// anchored at the viewport's upper left corner as lists are.
public sealed class ScrollView : Behaviour
{
    [Serialized] private LayoutRect? _viewport;
    [Serialized] private LayoutRect? _content;

    internal ScrollView()
    {
    }

    /// The viewport; the scroll view's own rectangle unless another was set.
    public LayoutRect Viewport
    {
        get => _viewport ? _viewport! : (LayoutRect)Transform;
        set => _viewport = value;
    }

    public LayoutRect? Content
    {
        get => _content;
        set => _content = value;
    }

    public Vector2 NormalizedPosition
    {
        get
        {
            if (!_content) return new Vector2(0f, 1f);
            var hidden = _content!.Size - Viewport.Size;
            var p = _content.AnchoredPosition;
            return new Vector2(
                hidden.x > 0f ? MathUtil.Clamp01(-p.x / hidden.x) : 0f,
                hidden.y > 0f ? MathUtil.Clamp01(1f - p.y / hidden.y) : 1f);
        }
        set
        {
            if (!_content) return;
            var hidden = _content!.Size - Viewport.Size;
            _content.AnchoredPosition = new Vector2(
                hidden.x > 0f ? -MathUtil.Clamp01(value.x) * hidden.x : 0f,
                hidden.y > 0f ? (1f - MathUtil.Clamp01(value.y)) * hidden.y : 0f);
        }
    }

    internal override void OnAttached() => UiTree.EnsureLayoutRect(Node);
}
