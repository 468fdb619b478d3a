using SkiaSharp;

namespace Engine;

/// Draws what the screen shows into a PNG picture of the screen's size: rectangles and images in
/// their colours, fills from the left, texts at their size and alignment (words wrap at the
/// rectangle's width), each clipped by the masks and scroll views above it and faded by its groups.
internal static class ScreenPainter
{
    private static readonly SKColor Background = new(0, 0, 0);

    public static byte[] Png(World world)
    {
        var width = Math.Max(1, world.Screen.Width);
        var height = Math.Max(1, world.Screen.Height);
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException("No drawing surface of " + width + "x" + height + ".");
        var canvas = surface.Canvas;
        canvas.Clear(Background);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        using var font = new SKFont(EngineFont.Typeface);
        foreach (var element in ScreenWalk.Collect(world))
        {
            canvas.Save();
            canvas.ClipRect(ToSk(element.Clip, height));
            paint.Color = Paint(element.Color, element.GroupAlpha);
            if (element.Kind == ScreenElementKind.Label) DrawText(canvas, font, paint, element, height);
            else DrawBox(canvas, paint, element, height);
            canvas.Restore();
        }
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    private static void DrawBox(SKCanvas canvas, SKPaint paint, ScreenElement element, int height)
    {
        var c = element.Corners;
        var square = MathF.Abs(c[0].y - c[1].y) < 0.01f && MathF.Abs(c[0].x - c[3].x) < 0.01f;
        if (square)
        {
            var r = element.Rect;
            canvas.DrawRect(ToSk(new Rect(r.x, r.y, r.width * element.FillAmount, r.height), height), paint);
            return;
        }
        // Turned (a spinner): its own corners.
        using var builder = new SKPathBuilder();
        builder.MoveTo(c[0].x, height - c[0].y);
        for (var i = 1; i < 4; i++) builder.LineTo(c[i].x, height - c[i].y);
        builder.Close();
        using var path = builder.Detach();
        canvas.DrawPath(path, paint);
    }

    private static void DrawText(SKCanvas canvas, SKFont font, SKPaint paint, ScreenElement element, int height)
    {
        font.Size = element.FontSize;
        var r = element.Rect;
        var lines = Wrap(element.Text!, font, paint, r.width);
        var metrics = font.Metrics;
        var lineHeight = font.Spacing;
        var top = height - r.yMax + (r.height - lines.Count * lineHeight) * element.Alignment.Vertical();
        for (var i = 0; i < lines.Count; i++)
        {
            var width = font.MeasureText(lines[i], paint);
            var x = r.x + (r.width - width) * element.Alignment.Horizontal();
            canvas.DrawText(lines[i], x, top + i * lineHeight - metrics.Ascent, SKTextAlign.Left, font, paint);
        }
    }

    /// Lines of whole words that fit the width; a word longer than the width is cut where it stops fitting.
    private static List<string> Wrap(string text, SKFont font, SKPaint paint, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var rest = paragraph;
            while (true)
            {
                if (width <= 0f || font.MeasureText(rest, paint) <= width)
                {
                    lines.Add(rest);
                    break;
                }
                var fits = Math.Max(1, font.BreakText(rest, width, paint));
                var cut = rest.LastIndexOf(' ', Math.Min(fits, rest.Length - 1));
                if (cut <= 0) cut = fits;
                lines.Add(rest[..cut].TrimEnd());
                rest = rest[cut..].TrimStart();
                if (rest.Length == 0) break;
            }
        }
        return lines;
    }

    private static SKColor Paint(Color color, float groupAlpha)
    {
        var c = (Color32)new Color(color.r, color.g, color.b, color.a * groupAlpha);
        return new SKColor(c.r, c.g, c.b, c.a);
    }

    /// Screen pixels have (0, 0) at the lower left; the picture's rows go down from the top.
    private static SKRect ToSk(Rect r, int height) => new(r.xMin, height - r.yMax, r.xMax, height - r.yMin);
}
