namespace Engine;

public interface IPointerClickReceiver
{
    void OnPointerClicked(PointerEvent pointer);
}
