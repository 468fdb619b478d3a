using Engine;

/// Hands a star's pointer events to its rating panel with the star's place.
public sealed class RateMeStar : Behaviour, IPointerEnterReceiver, IPointerUpReceiver
{
    public RateMeMenu? menu;
    public int index;

    public void OnPointerEntered(PointerEvent pointer) => menu!.OnPointerEnter(index);

    public void OnPointerReleased(PointerEvent pointer) => menu!.OnPointerUp(index);
}
