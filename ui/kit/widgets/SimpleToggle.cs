using Engine;

namespace Ulvenca.Utils.UI;

/// A two-state switch drawn by an on object and an off object.
public sealed class SimpleToggle : Element, IPointerClickReceiver
{
    public bool isOn;
    public ToggleEvent onValueChanged = new();
    public Node? enabledStateObject;
    public Node? disabledStateObject;

    public bool IsOn => isOn;

    public ToggleEvent OnValueChanged => onValueChanged;

    /// Flips, tells the listeners, then redraws.
    public void Toggle()
    {
        isOn = !isOn;
        onValueChanged.Invoke(isOn);
        UpdateLook();
    }

    /// Redraws without telling anyone.
    public void SetValue(bool value)
    {
        isOn = value;
        UpdateLook();
    }

    public void OnPointerClicked(PointerEvent pointer) => Toggle();

    protected override void OnCreated() => UpdateLook();

    private void UpdateLook()
    {
        if (enabledStateObject) enabledStateObject!.SetActive(isOn);
        if (disabledStateObject) disabledStateObject!.SetActive(!isOn);
    }
}
