namespace Engine;

/// A control the pointer can operate; it takes input only while it and every canvas group above
/// it are interactable.
public abstract class Selectable : Behaviour
{
    [Serialized] private bool _interactable = true;

    private protected Selectable()
    {
    }

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public LayoutRect LayoutRect => (LayoutRect)Transform;

    /// Its own flag, enabled and active, and no non-interactable group above it.
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && UiTree.GroupsInteractable(Node);

    internal override void OnAttached() => UiTree.EnsureLayoutRect(Node);
}
