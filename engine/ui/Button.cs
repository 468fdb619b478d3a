namespace Engine;

/// Raises Clicked when clicked while interactable. Listeners set on a template (authored ones)
/// are copied with it by instantiate.
public sealed class Button : Selectable, IPointerClickReceiver
{
    [Serialized] private EngineEvent _clicked = new();
    [Serialized] private Image? _targetImage;

    internal Button()
    {
    }

    public EngineEvent Clicked => _clicked;

    /// The image that shows the button; the image on its own node unless another was set.
    public Image? TargetImage
    {
        get
        {
            if (!_targetImage) _targetImage = GetComponent<Image>();
            return _targetImage;
        }
        set => _targetImage = value;
    }

    void IPointerClickReceiver.OnPointerClicked(PointerEvent pointer)
    {
        if (IsInteractable()) _clicked.Invoke();
    }
}
