using System.Runtime.InteropServices;
using SkiaSharp;

namespace Engine;

/// Draws what the screen shows into a PNG picture of the screen's size: the world as the main
/// camera sees it, and over it rectangles and images in their colours (pictures of the engine's
/// own in their drawn forms), fills from the left, texts in the lines and at the size their labels
/// lay them out in, each clipped by the masks and scroll views above it and faded by its groups.
internal static class ScreenPainter
{
    private static readonly SKColor Background = new(0, 0, 0);
    /// A link's underline, in parts of the font size: below the baseline, and its thickness.
    private const float UnderlineDrop = 0.12f;
    private const float UnderlineThickness = 0.06f;

    public static byte[] Png(World world)
    {
        using var shot = Shoot(world, ScreenWalk.Collect(world), null, "");
        return shot.EncodePng();
    }

    /// Draws the screen into a shot of its own pixels with the given dump; with sightings, the
    /// world objects the picture shows are added to them first.
    public static ScreenShot Shoot(World world, List<ScreenElement> elements, List<WorldSighting>? sightings, Func<string> dump)
    {
        var width = Math.Max(1, world.Screen.Width);
        var height = Math.Max(1, world.Screen.Height);
        var pixels = PixelBuffers.Rent(width * height);
        try
        {
            Draw(world, elements, pixels, width, height, sightings);
            return new ScreenShot(pixels, width, height, dump());
        }
        catch
        {
            PixelBuffers.Return(pixels);
            throw;
        }
    }

    private static ScreenShot Shoot(World world, List<ScreenElement> elements, List<WorldSighting>? sightings, string dump) =>
        Shoot(world, elements, sightings, () => dump);

    private static void Draw(World world, List<ScreenElement> elements, uint[] pixels, int width, int height, List<WorldSighting>? sightings)
    {
        // The buffer is pinned: the surface draws straight into it.
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info, Marshal.UnsafeAddrOfPinnedArrayElement(pixels, 0), width * 4)
            ?? throw new InvalidOperationException("No drawing surface of " + width + "x" + height + ".");
        var canvas = surface.Canvas;
        if (!WorldPainter.Paint(world, pixels, width, height, sightings)) canvas.Clear(Background);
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
        var label = element.Label!;
        var layout = label.Layout();
        var own = label.LayoutRect.Rect;
        var text = label.DisplayedText;
        var scale = element.TextScale;
        using var font = FontMeasure.Font(layout.FontSize);
        // The label's upper left corner at the screen rectangle's, y down as in the picture.
        canvas.Translate(element.Rect.xMin, height - element.Rect.yMax);
        canvas.Scale(scale);
        DrawLines(canvas, paint, font, label, layout, own, text);
        if (label.LinkColor is not { } linkColor || label.Links.Count == 0) return;
        // Each link again in its colour, clipped to its regions, with a line under it.
        using var link = paint.Clone();
        link.Color = Paint(linkColor, element.GroupAlpha);
        var thickness = MathF.Max(1f / scale, layout.FontSize * UnderlineThickness);
        foreach (var each in label.Links)
        {
            foreach (var region in label.GetLinkRegions(each.Index))
            {
                var box = new SKRect(region.xMin - own.xMin, own.yMax - region.yMax, region.xMax - own.xMin, own.yMax - region.yMin);
                canvas.Save();
                canvas.ClipRect(box);
                DrawLines(canvas, link, font, label, layout, own, text);
                canvas.Restore();
                var under = box.Top + FontMeasure.Ascent * layout.FontSize + layout.FontSize * UnderlineDrop;
                canvas.DrawRect(new SKRect(box.Left, under, box.Right, under + thickness), link);
            }
        }
    }

    private static void DrawLines(SKCanvas canvas, SKPaint paint, SKFont font, Label label, TextLayout layout, Rect own, string text)
    {
        var top = own.yMax - layout.BlockTop(own, label.Alignment);
        foreach (var line in layout.Lines)
        {
            var x = layout.LineLeft(line, own, label.Alignment) - own.xMin;
            canvas.DrawText(text.Substring(line.Start, line.Length), x, top + FontMeasure.Ascent * layout.FontSize, SKTextAlign.Left, font, paint);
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
