namespace Host.Tests.Screens;

/// What every screen of the game must keep to, read from its dump: each text inside its box in
/// whole words and large enough to read, no two texts of one window meeting, texts, icons and bars
/// that read against what they are drawn on, a title larger than the text under it and the same
/// size as the other titles of its list, nothing past the screen's edge, and nothing under a window
/// that a tap reaches.
internal static class ScreenRules
{
    private const double Contrast = 4.5;
    private const double LargeContrast = 3.0;
    /// What an icon or a bar's fill needs against what it is drawn on.
    private const double GraphicContrast = 3.0;
    /// The smallest text a player reads, in screen pixels.
    private const float SmallestText = 12f;
    /// From this size (in the units of the 1080 x 1920 screen the layouts are made for) a text is large.
    private const float LargeText = 48f;
    private const float ReferenceWidth = 1080f;
    private const float ReferenceHeight = 1920f;
    /// Less than a pixel of overlap is rounding.
    private const float Touch = 1f;

    /// The problems of one screen, each a line naming the element.
    public static IEnumerable<string> Check(int width, int height, IReadOnlyList<DumpLine> lines)
    {
        var layers = Layers(lines);
        var top = layers[^1];
        foreach (var line in lines)
        {
            if (line.IsLabel && line.Overflow) yield return $"{Name(line)} does not fit its box";
            if (line.IsLabel && line.TextSize < SmallestText) yield return $"{Name(line)} is drawn at {line.TextSize:0} px";
            if (line.Clipped && AtEdge(line, width, height)) yield return $"{Name(line)} reaches past the screen";
        }
        foreach (var layer in layers.SkipLast(1))
        {
            foreach (var control in layer.Where(line => line.Control != null && !line.Covered))
                yield return $"{Name(control)} under a window takes a tap";
        }
        foreach (var control in top.Where(line => line.Control != null && line.Covered))
            yield return $"{Name(control)} on top is covered";
        foreach (var layer in layers)
        {
            var inLayer = layer.Where(line => line.IsLabel).ToList();
            for (var i = 0; i < inLayer.Count; i++)
            {
                for (var j = i + 1; j < inLayer.Count; j++)
                {
                    if (Meet(inLayer[i], inLayer[j])) yield return $"{Name(inLayer[i])} meets {Name(inLayer[j])}";
                }
            }
        }
        // Below a window a layer is shaded on purpose: what must read is the window on top.
        var texts = top.Where(line => line.IsLabel).ToList();
        var scale = MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
        foreach (var text in texts)
        {
            var needed = text.TextSize / scale >= LargeText - 0.5f ? LargeContrast : Contrast;
            var ratio = WorstContrast(text, text.Color, lines);
            if (ratio < needed) yield return $"{Name(text)} reads at {ratio:0.00}:1 on what it is drawn on";
            if (text.Links is not { } links) continue;
            var linkRatio = WorstContrast(text, (links.R, links.G, links.B, links.A * text.Color.A), lines);
            if (linkRatio < needed) yield return $"{Name(text)}: its links read at {linkRatio:0.00}:1 on what they are drawn on";
        }
        foreach (var graphic in top.Where(line => line.Picture != null || line.Fill < 1f))
        {
            var ratio = GraphicRatio(graphic, lines);
            if (ratio < GraphicContrast) yield return $"{Name(graphic)} reads at {ratio:0.00}:1 on what it is drawn on";
        }
        foreach (var problem in Titles(layers)) yield return problem;
    }

    /// A title is larger than every text of its row (or, on a window, of its window) that lies under
    /// it, and the titles of the rows of one list are the same size.
    private static IEnumerable<string> Titles(List<List<DumpLine>> layers)
    {
        foreach (var layer in layers)
        {
            var rows = new Dictionary<string, List<DumpLine>>();
            for (var i = 0; i < layer.Count; i++)
            {
                var title = layer[i];
                if (!title.IsLabel || title.Name != "Title") continue;
                var row = RowOf(layer, i);
                var group = row < 0 ? layer : Beneath(layer, row);
                foreach (var below in group.Where(line => line.IsLabel && !ReferenceEquals(line, title) && Under(line, title)))
                {
                    if (below.TextSize >= title.TextSize)
                        yield return $"{Name(title)} at {title.TextSize:0} px is not larger than {Name(below)} at {below.TextSize:0} px under it";
                }
                if (row < 0) continue;
                if (!rows.TryGetValue(layer[row].Name, out var titles)) rows.Add(layer[row].Name, titles = new List<DumpLine>());
                titles.Add(title);
            }
            foreach (var (row, titles) in rows)
            {
                var sizes = titles.Select(title => title.TextSize).Distinct().Order().ToList();
                if (sizes.Count > 1) yield return $"the titles of the {row} rows are drawn at {string.Join(", ", sizes.Select(size => $"{size:0}"))} px";
            }
        }
    }

    /// The line a nested line lies on (its row), or -1 for a line at the top of its layer.
    private static int RowOf(List<DumpLine> layer, int index)
    {
        for (var i = index - 1; i >= 0; i--)
        {
            if (layer[i].Depth < layer[index].Depth) return i;
        }
        return -1;
    }

    /// The lines nested in the line at the index.
    private static List<DumpLine> Beneath(List<DumpLine> layer, int index)
    {
        var nested = new List<DumpLine>();
        for (var i = index + 1; i < layer.Count && layer[i].Depth > layer[index].Depth; i++) nested.Add(layer[i]);
        return nested;
    }

    /// Wholly below the other and across from it in part.
    private static bool Under(DumpLine line, DumpLine above)
    {
        var across = MathF.Min(line.Rect.X + line.Rect.Width, above.Rect.X + above.Rect.Width) - MathF.Max(line.Rect.X, above.Rect.X);
        return across > Touch && line.Rect.Y + line.Rect.Height <= above.Rect.Y + Touch;
    }

    /// An icon against what it is drawn on at its middle, or, for an icon whose marks tell what it
    /// is (a tick, a number), the better of that and its marks on its shape; a bar's fill at the
    /// middle of what it fills.
    private static double GraphicRatio(DumpLine graphic, IReadOnlyList<DumpLine> lines)
    {
        var point = (graphic.Rect.X + graphic.Rect.Width * graphic.Fill / 2f, graphic.Rect.Y + graphic.Rect.Height / 2f);
        var below = Background(lines, IndexOf(lines, graphic), point, shapes: false);
        var shape = Over(graphic.Color, below);
        var ratio = Ratio(shape, below);
        return graphic.Detail is { } detail ? Math.Max(ratio, Ratio(Over(detail, shape), shape)) : ratio;
    }

    /// The dump cut where a window's cover starts: the screen beneath first, the top window last.
    private static List<List<DumpLine>> Layers(IReadOnlyList<DumpLine> lines)
    {
        var layers = new List<List<DumpLine>> { new() };
        foreach (var line in lines)
        {
            if (line.Depth == 0 && line.Kind == "Image" && line.Name == "Cover") layers.Add(new List<DumpLine>());
            layers[^1].Add(line);
        }
        return layers;
    }

    private static string Name(DumpLine line) => line.Text is { } text ? $"{line.Kind} \"{line.Name}\" \"{text}\"" : $"{line.Kind} \"{line.Name}\"";

    private static bool AtEdge(DumpLine line, int width, int height)
    {
        var (x, y, w, h) = line.Rect;
        return x <= 0.5f || y <= 0.5f || x + w >= width - 0.5f || y + h >= height - 0.5f;
    }

    private static bool Meet(DumpLine a, DumpLine b)
    {
        var across = MathF.Min(a.Rect.X + a.Rect.Width, b.Rect.X + b.Rect.Width) - MathF.Max(a.Rect.X, b.Rect.X);
        var along = MathF.Min(a.Rect.Y + a.Rect.Height, b.Rect.Y + b.Rect.Height) - MathF.Max(a.Rect.Y, b.Rect.Y);
        return across > Touch && along > Touch;
    }

    /// The lowest contrast of a colour of the text with what is drawn beneath it, at its middle and at
    /// a quarter in from either end.
    private static double WorstContrast(DumpLine text, (double R, double G, double B, double A) colour, IReadOnlyList<DumpLine> lines)
    {
        var index = IndexOf(lines, text);
        var worst = double.MaxValue;
        foreach (var across in new[] { 0.25f, 0.5f, 0.75f })
        {
            var point = (text.Rect.X + text.Rect.Width * across, text.Rect.Y + text.Rect.Height / 2f);
            var below = Background(lines, index, point);
            worst = Math.Min(worst, Ratio(Over(colour, below), below));
        }
        return worst;
    }

    private static int IndexOf(IReadOnlyList<DumpLine> lines, DumpLine line)
    {
        for (var i = 0; i < lines.Count; i++)
        {
            if (ReferenceEquals(lines[i], line)) return i;
        }
        throw new ArgumentException("not a line of the screen");
    }

    /// Every image drawn before the element at the point, laid over the black of the screen; without
    /// shapes, a picture (which fills only its shape) counts as not there. A world object's line
    /// gives only the box around where it shows, so the world counts as the black.
    private static (double R, double G, double B) Background(IReadOnlyList<DumpLine> lines, int before, (float X, float Y) point, bool shapes = true)
    {
        (double R, double G, double B) colour = (0, 0, 0);
        for (var i = 0; i < before; i++)
        {
            var line = lines[i];
            if (line.IsLabel || line.IsWorld || !line.Contains(point) || (!shapes && line.Picture != null)) continue;
            colour = Over(line.Color, colour);
        }
        return colour;
    }

    private static (double R, double G, double B) Over((double R, double G, double B, double A) top, (double R, double G, double B) below) =>
        (top.R * top.A + below.R * (1 - top.A), top.G * top.A + below.G * (1 - top.A), top.B * top.A + below.B * (1 - top.A));

    private static double Ratio((double R, double G, double B) a, (double R, double G, double B) b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance((double R, double G, double B) c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static double Linear(double c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
}
