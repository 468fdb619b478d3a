using Engine;
using Ulvenca.Core;

namespace Ulvenca.Utils;

/// A backdrop that closes the window it belongs to when clicked.
public sealed class WindowCover : Behaviour, IPointerClickReceiver
{
    public void OnPointerClicked(PointerEvent pointer)
    {
        var window = GetComponentInParent<IWindow>();
        if (window != null) window.Hide();
    }
}
