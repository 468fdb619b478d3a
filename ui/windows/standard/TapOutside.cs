namespace Ulvenca.Utils.UI;

/// What a tap outside a window does: nothing (the window waits for its answer) or close it.
public enum TapOutside
{
    Blocked,
    Closes,
}
