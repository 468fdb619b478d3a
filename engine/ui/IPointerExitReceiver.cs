namespace Engine;

public interface IPointerExitReceiver
{
    void OnPointerExited(PointerEvent pointer);
}
