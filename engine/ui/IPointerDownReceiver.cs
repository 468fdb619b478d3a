namespace Engine;

public interface IPointerDownReceiver
{
    void OnPointerPressed(PointerEvent pointer);
}
