/*
 * Passes pointer events on to a BounceAnimation on the same object, which is added on creation if
 * there is none.
 */
using Engine;

namespace Ulvenca.Utils.UI;

/// Bounces a UI control on press and release; idle while its button is not interactable.
public sealed class ButtonClickBounce : Behaviour, IPointerDownReceiver, IPointerUpReceiver, IPointerExitReceiver
{
    public BounceAnimation? bounce;

    /// Optional.
    public Button? button;

    public void OnPointerPressed(PointerEvent pointer)
    {
        if (Blocked) return;
        bounce!.Click();
    }

    public void OnPointerReleased(PointerEvent pointer)
    {
        if (Blocked) return;
        bounce!.Release();
    }

    /// <summary>
    /// Leaving the control ends the press too; a release that follows does nothing, because
    /// BounceAnimation.Release returns unless a click is pending.
    /// </summary>
    public void OnPointerExited(PointerEvent pointer)
    {
        if (Blocked) return;
        bounce!.Release();
    }

    protected override void OnCreated()
    {
        button = GetComponent<Button>();
        bounce = GetComponent<BounceAnimation>();
        if (!bounce) bounce = AddComponent<BounceAnimation>();
    }

    /// <summary>
    /// Without a button nothing is blocked.
    /// </summary>
    private bool Blocked => button && !button!.Interactable;
}
