namespace Engine;

/// The screen's size and safe area.
public sealed class ScreenState
{
    private Rect? _safeArea;

    public static ScreenState Current { get; internal set; } = new();

    /// Pixels.
    public int Width { get; set; } = 1080;

    /// Pixels.
    public int Height { get; set; } = 1920;

    public float Dpi { get; set; } = 420f;

    /// The area not covered by notches and bars, in pixels; the whole screen until set.
    /// May be set to non-finite values, as some devices report.
    public Rect SafeArea
    {
        get => _safeArea ?? new Rect(0f, 0f, Width, Height);
        set => _safeArea = value;
    }

    /// Makes the safe area follow the whole screen again.
    public void ResetSafeArea() => _safeArea = null;
}
