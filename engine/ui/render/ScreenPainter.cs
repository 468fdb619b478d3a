using System.Runtime.InteropServices;
using SkiaSharp;

namespace Engine;

/// Draws what the screen showed into a picture of the screen's size: the world as the main
/// camera saw it, and over it rectangles and images in their colours (pictures of the engine's
/// own in their drawn forms), fills from the left, texts in the lines and at the size their labels
/// lay them out in, each clipped by the masks and scroll views above it and faded by its groups.
internal static class ScreenPainter
{
    private static readonly SKColor Background = new(0, 0, 0);
    /// A link's underline, in parts of the font size: below the baseline, and its thickness.
    private const float UnderlineDrop = 0.12f;
    private const float UnderlineThickness = 0.06f;

    /// Draws what was looked at into the pixels (rows from the top, the screen's size); with
    /// sightings, the world objects the picture shows are added to them. Needs no world.
    public static void Draw(List<ScreenElement> elements, WorldScene? world, uint[] pixels, int width, int height, List<WorldSighting>? sightings)
    {
        if (world != null) WorldPainter.Paint(world, pixels.AsSpan(0, width * height), width, height, sightings);
        // The buffer is pinned: the surface draws straight into it.
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info, Marshal.UnsafeAddrOfPinnedArrayElement(pixels, 0), width * 4)
            ?? throw new InvalidOperationException("No drawing surface of " + width + "x" + height + ".");
        var canvas = surface.Canvas;
        if (world == null) canvas.Clear(Background);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        foreach (var element in elements)
        {
            canvas.Save();
            canvas.ClipRect(ToSk(element.Clip, height));
            paint.Color = Paint(element.Color, element.GroupAlpha);
            if (element.Kind == ScreenElementKind.Label) DrawText(canvas, paint, element, height);
            else if (element.Form != null) FormPainter.Draw(canvas, element, paint.Color, height);
            else DrawBox(canvas, paint, element, height);
            canvas.Restore();
        }
        // Everything is drawn over an opaque background, so the premultiplied pixels are the plain ones.
        canvas.Flush();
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

    /// The label's own lines at its drawn size, scaled from its units to the screen's pixels.
    private static void DrawText(SKCanvas canvas, SKPaint paint, ScreenElement element, int height)
    {
        var text = element.Drawing!;
        var layout = text.Layout;
        var own = text.Own;
        var scale = element.TextScale;
        using var font = FontMeasure.Font(layout.FontSize);
        // The label's upper left corner at the screen rectangle's, y down as in the picture.
        canvas.Translate(element.Rect.xMin, height - element.Rect.yMax);
        canvas.Scale(scale);
        DrawLines(canvas, paint, font, text);
        if (text.LinkColor is not { } linkColor || text.LinkRegions.Count == 0) return;
        // Each link again in its colour, clipped to its regions, with a line under it.
        using var link = paint.Clone();
        link.Color = Paint(linkColor, element.GroupAlpha);
        var thickness = MathF.Max(1f / scale, layout.FontSize * UnderlineThickness);
        foreach (var regions in text.LinkRegions)
        {
            foreach (var region in regions)
            {
                var box = new SKRect(region.xMin - own.xMin, own.yMax - region.yMax, region.xMax - own.xMin, own.yMax - region.yMin);
                canvas.Save();
                canvas.ClipRect(box);
                DrawLines(canvas, link, font, text);
                canvas.Restore();
                var under = box.Top + FontMeasure.Ascent * layout.FontSize + layout.FontSize * UnderlineDrop;
                canvas.DrawRect(new SKRect(box.Left, under, box.Right, under + thickness), link);
            }
        }
    }

    private static void DrawLines(SKCanvas canvas, SKPaint paint, SKFont font, TextDrawing text)
    {
        var (layout, own) = (text.Layout, text.Own);
        var top = own.yMax - layout.BlockTop(own, text.Alignment);
        foreach (var line in layout.Lines)
        {
            var x = layout.LineLeft(line, own, text.Alignment) - own.xMin;
            canvas.DrawText(text.Text.Substring(line.Start, line.Length), x, top + FontMeasure.Ascent * layout.FontSize, SKTextAlign.Left, font, paint);
            top += layout.LineHeight;
        }
    }

    private static SKColor Paint(Color color, float groupAlpha)
    {
        var c = (Color32)new Color(color.r, color.g, color.b, color.a * groupAlpha);
        return new SKColor(c.r, c.g, c.b, c.a);
    }

    /// Screen pixels have (0, 0) at the lower left; the picture's rows go down from the top.
    private static SKRect ToSk(Rect r, int height) => new(r.xMin, height - r.yMax, r.xMax, height - r.yMin);
}
