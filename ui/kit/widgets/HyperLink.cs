using Engine;

namespace Ulvenca.Utils.UI;

/// Rich text whose link regions react to clicks: the link's identifier is announced and, unless
/// turned off, opened as a web address.
public sealed class HyperLink : Behaviour, IPointerClickReceiver
{
    public bool openLinkOnClick = true;

    private Label? _text;

    public event Action<string>? OnLinkClicked;

    public Label Text
    {
        get
        {
            if (!_text) _text = GetComponent<Label>();
            return _text!;
        }
    }

    public void OnPointerClicked(PointerEvent pointer)
    {
        var index = Text.FindLinkAt(pointer.Position);
        if (index < 0) return;
        var id = Text.Links[index].Id;
        OnLinkClicked?.Invoke(id);
        if (openLinkOnClick) AppHost.OpenUrl(id);
    }
}
