namespace Engine;

public interface IPointerUpReceiver
{
    void OnPointerReleased(PointerEvent pointer);
}
