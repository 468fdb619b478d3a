using System.Collections.Concurrent;
using SkiaSharp;

namespace Engine;

/// The shipped font's real advances and line metrics, at a font size of 1: the one measure that
/// layout, link areas and pictures share. The font has no kerning, so a line is as wide as the
/// sum of its characters' advances; the picture draws with unhinted, linear metrics so that it
/// places glyphs exactly there.
internal static class FontMeasure
{
    private static readonly ConcurrentDictionary<int, float> Advances = new();
    private static readonly Lazy<(float Spacing, float Ascent)> Lines = new(ReadLines, LazyThreadSafetyMode.ExecutionAndPublication);

    /// From one line's top to the next one's.
    public static float LineSpacing => Lines.Value.Spacing;

    /// From a line's top to its baseline.
    public static float Ascent => Lines.Value.Ascent;

    /// A font of the given size, set up as measuring assumes.
    public static SKFont Font(float size) => new(EngineFont.Typeface, size)
    {
        Hinting = SKFontHinting.None,
        Subpixel = true,
        LinearMetrics = true,
        Edging = SKFontEdging.Antialias,
    };

    /// The advance of the character at the index; the second half of a surrogate pair has none.
    public static float Advance(string text, int index)
    {
        var c = text[index];
        if (char.IsLowSurrogate(c) && index > 0 && char.IsHighSurrogate(text[index - 1])) return 0f;
        var codePoint = char.IsHighSurrogate(c) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1])
            ? char.ConvertToUtf32(c, text[index + 1])
            : c;
        return Advances.GetOrAdd(codePoint, Measure);
    }

    /// The width of a stretch of text at a font size of 1.
    public static float Width(string text, int start, int length)
    {
        var width = 0f;
        for (var i = start; i < start + length; i++) width += Advance(text, i);
        return width;
    }

    private static float Measure(int codePoint)
    {
        using var font = Font(1f);
        return font.MeasureText(char.ConvertFromUtf32(IsScalar(codePoint) ? codePoint : 0xFFFD));
    }

    private static bool IsScalar(int codePoint) => codePoint is >= 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF);

    private static (float, float) ReadLines()
    {
        using var font = Font(1f);
        return (font.Spacing, -font.Metrics.Ascent);
    }
}
