namespace Engine;

/// Static access to the current world's input.
public static class Input
{
    public static bool PointerHeld => InputState.Current.PointerHeld;
    public static bool PointerDown => InputState.Current.PointerDown;
    public static bool PointerUp => InputState.Current.PointerUp;
    public static Vector2 PointerPosition => InputState.Current.PointerPosition;

    public static bool GetKeyDown(Key key) => InputState.Current.GetKeyDown(key);
}
