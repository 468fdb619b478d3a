namespace Engine;

public interface IPointerEnterReceiver
{
    void OnPointerEntered(PointerEvent pointer);
}
