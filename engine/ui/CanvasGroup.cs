namespace Engine;

/// Settings for everything beneath its node: an alpha that multiplies theirs, whether their
/// controls are interactable, and whether they take pointer input at all.
public sealed class CanvasGroup : Behaviour
{
    [Serialized] private float _alpha = 1f;
    [Serialized] private bool _interactable = true;
    [Serialized] private bool _blocksInput = true;

    internal CanvasGroup()
    {
    }

    public float Alpha
    {
        get => _alpha;
        set => _alpha = MathUtil.Clamp01(value);
    }

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// False lets the pointer pass through to whatever lies behind.
    public bool BlocksInput
    {
        get => _blocksInput;
        set => _blocksInput = value;
    }

    internal override void OnAttached() => UiTree.EnsureLayoutRect(Node);
}
