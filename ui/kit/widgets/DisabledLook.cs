using Engine;

namespace Ulvenca.Utils.UI;

/// Greys a control out while it takes no taps: its image and its labels take the palette's
/// disabled colours, and get their own back once it takes taps again.
public sealed class DisabledLook : Behaviour
{
    /// The control whose state shows; the one on the same node unless set.
    public Selectable? control;

    private readonly List<(Graphic Graphic, Color Color)> _own = new();
    private bool _disabled;

    protected override void OnEnabled() => Follow();

    protected override void OnLateFrame() => Follow();

    private void Follow()
    {
        if (!control) control = GetComponent<Selectable>();
        if (!control) return;
        var disabled = !control!.IsInteractable();
        if (disabled == _disabled) return;
        _disabled = disabled;
        if (!disabled)
        {
            foreach (var (graphic, color) in _own)
            {
                if (graphic) graphic.Color = color;
            }
            _own.Clear();
            return;
        }
        foreach (var graphic in GetComponentsInChildren<Graphic>(true))
        {
            _own.Add((graphic, graphic.Color));
            graphic.Color = graphic is Label ? UiPalette.DisabledText : UiPalette.Disabled;
        }
    }
}
