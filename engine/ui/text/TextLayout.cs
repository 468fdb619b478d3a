namespace Engine;

/// A text laid out in a box: the size it is drawn at and its lines. Lines break at blanks only;
/// a word wider than the box is the one thing ever cut, and only when shrinking (down to the
/// floor size) cannot make it fit. Sizes are in the label's own units.
internal sealed class TextLayout
{
    /// Rounding of float sums must not turn a fitting text into one that overflows.
    private const float Slack = 0.01f;

    private TextLayout(float fontSize, List<TextLine> lines, bool cutWord, Vector2 box)
    {
        FontSize = fontSize;
        Lines = lines;
        LineHeight = fontSize * FontMeasure.LineSpacing;
        var widest = 0f;
        foreach (var line in lines) widest = MathF.Max(widest, line.Width);
        Width = widest;
        Fits = !cutWord && widest <= box.x + Slack && Height <= box.y + Slack;
    }

    public float FontSize { get; }

    public IReadOnlyList<TextLine> Lines { get; }

    public float LineHeight { get; }

    /// The widest line.
    public float Width { get; }

    public float Height => Lines.Count * LineHeight;

    /// Every line within the box's width, the block within its height, and no word cut.
    public bool Fits { get; }

    /// The top of the block of lines in a rectangle (y up), placed as the alignment says; a block
    /// taller than the rectangle reaches out of it the same way.
    public float BlockTop(Rect rect, Alignment alignment) => rect.yMax - (rect.height - Height) * alignment.Vertical();

    /// The left end of a line in a rectangle, placed as the alignment says.
    public float LineLeft(TextLine line, Rect rect, Alignment alignment) => rect.xMin + (rect.width - line.Width) * alignment.Horizontal();

    /// At the largest size from fontSize down to minFontSize (whole sizes between) at which the
    /// text fits the box uncut; with no such size, or no floor below fontSize, at the floor with
    /// too-wide words cut.
    public static TextLayout Of(string text, float fontSize, float minFontSize, Vector2 box)
    {
        if (minFontSize <= 0f || minFontSize >= fontSize) return At(text, fontSize, box, cutWords: true);
        var full = At(text, fontSize, box, cutWords: false);
        if (full.Fits) return full;
        // The largest whole size that fits: a smaller size fits wherever a larger one does, all but always.
        TextLayout? best = null;
        var low = (int)MathF.Ceiling(minFontSize);
        var high = (int)MathF.Ceiling(fontSize) - 1;
        while (low <= high)
        {
            var middle = (low + high) / 2;
            var trial = At(text, middle, box, cutWords: false);
            if (trial.Fits)
            {
                best = trial;
                low = middle + 1;
            }
            else high = middle - 1;
        }
        return best ?? At(text, minFontSize, box, cutWords: true);
    }

    /// The lines of the text at one size: greedy, breaking at the last blank that keeps a line
    /// within the width; a word wider than the width alone on its line is cut where it stops
    /// fitting when cutWords is set, and otherwise runs past the width.
    public static TextLayout At(string text, float fontSize, Vector2 box, bool cutWords)
    {
        var lines = new List<TextLine>();
        var cut = false;
        var width = box.x;
        var start = 0;
        for (var end = 0; end <= text.Length; end++)
        {
            if (end < text.Length && text[end] != '\n') continue;
            cut |= Paragraph(text, start, end, fontSize, width, cutWords, lines);
            start = end + 1;
        }
        return new TextLayout(fontSize, lines, cut, box);
    }

    /// Adds the paragraph's lines; answers whether a word was cut.
    private static bool Paragraph(string text, int start, int end, float size, float width, bool cutWords, List<TextLine> lines)
    {
        var cut = false;
        var lineStart = start;
        var lineWidth = 0f;
        var blank = -1;
        var i = start;
        while (i < end)
        {
            var advance = FontMeasure.Advance(text, i) * size;
            if (text[i] == ' ')
            {
                blank = i;
                lineWidth += advance;
                i++;
                continue;
            }
            if (lineWidth + advance > width + Slack && i > lineStart && !char.IsLowSurrogate(text[i]))
            {
                if (blank >= lineStart)
                {
                    lines.Add(Line(text, lineStart, blank, size));
                    lineStart = blank + 1;
                    blank = -1;
                    lineWidth = FontMeasure.Width(text, lineStart, i - lineStart) * size;
                    continue;
                }
                if (cutWords)
                {
                    lines.Add(Line(text, lineStart, i, size));
                    lineStart = i;
                    lineWidth = 0f;
                    cut = true;
                    continue;
                }
            }
            lineWidth += advance;
            i++;
        }
        lines.Add(Line(text, lineStart, end, size));
        return cut;
    }

    /// The characters from start to end less the blanks at its end.
    private static TextLine Line(string text, int start, int end, float size)
    {
        while (end > start && text[end - 1] == ' ') end--;
        return new TextLine(start, end - start, FontMeasure.Width(text, start, end - start) * size);
    }
}
