namespace Engine;

/// Clips everything beneath its node to the node's rectangle: nothing outside it is drawn or
/// takes the pointer. A scroll view clips its content to its viewport the same way.
public sealed class RectMask : Behaviour
{
    internal RectMask()
    {
    }

    public LayoutRect LayoutRect => (LayoutRect)Transform;

    internal override void OnAttached() => UiTree.EnsureLayoutRect(Node);
}
