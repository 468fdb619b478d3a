namespace Engine;

/// On or off; a click while interactable flips it. ValueChanged is raised with each new state.
public sealed class Toggle : Selectable, IPointerClickReceiver
{
    [Serialized] private bool _isOn;
    [Serialized] private EngineEvent<bool> _valueChanged = new();

    internal Toggle()
    {
    }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            _valueChanged.Invoke(value);
        }
    }

    public EngineEvent<bool> ValueChanged => _valueChanged;

    void IPointerClickReceiver.OnPointerClicked(PointerEvent pointer)
    {
        if (IsInteractable()) IsOn = !_isOn;
    }
}
