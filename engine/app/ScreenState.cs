namespace Engine;

/// The screen's size and safe area.
public sealed class ScreenState
{
    public static ScreenState Current { get; internal set; } = new();
}
