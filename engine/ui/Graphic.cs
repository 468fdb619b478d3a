namespace Engine;

/// A UI element that would be drawn: its colour, and whether the pointer can hit it.
public abstract class Graphic : Behaviour
{
    [Serialized] private Color _color = Color.white;
    [Serialized] private bool _raycastTarget = true;

    private protected Graphic()
    {
    }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// Whether pointer hit tests can land on this element.
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    public LayoutRect LayoutRect => (LayoutRect)Transform;

    internal override void OnAttached() => UiTree.EnsureLayoutRect(Node);
}
