using SkiaSharp;

namespace Engine;

/// The one typeface pictures are drawn with, read from the engine assembly itself: a machine may
/// have no font folders or font configuration at all.
internal static class EngineFont
{
    private const string ResourceName = "Engine.fonts.DejaVuSans.ttf";

    private static readonly Lazy<SKTypeface> Shared = new(Load, LazyThreadSafetyMode.ExecutionAndPublication);

    public static SKTypeface Typeface => Shared.Value;

    private static SKTypeface Load()
    {
        using var stream = typeof(EngineFont).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException("The engine assembly lacks its font " + ResourceName + ".");
        using var data = SKData.Create(stream);
        return SKTypeface.FromData(data) ?? throw new InvalidOperationException("The font " + ResourceName + " does not load.");
    }
}
