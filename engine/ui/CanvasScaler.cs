namespace Engine;

/// Marks a canvas as scaled with the screen; the headless canvas always works in screen pixels.
public sealed class CanvasScaler : Behaviour
{
    internal CanvasScaler()
    {
    }
}
