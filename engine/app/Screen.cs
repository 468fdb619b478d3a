namespace Engine;

/// Static access to the current world's screen.
public static class Screen
{
    public static int Width => ScreenState.Current.Width;
    public static int Height => ScreenState.Current.Height;
    public static float Dpi => ScreenState.Current.Dpi;
    public static Rect SafeArea => ScreenState.Current.SafeArea;
}
