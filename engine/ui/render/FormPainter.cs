using SkiaSharp;

namespace Engine;

/// Draws the engine's own pictures (a DrawnForm) into an element's rectangle, turned and scaled as
/// the element is, in the element's colour; the text and details take a shade that reads on it.
internal static class FormPainter
{
    private static readonly SKColor DarkDetail = new(0x1A, 0x1A, 0x1F);
    private static readonly SKColor LightDetail = new(0xF2, 0xF2, 0xF7);

    /// Corners as the screen walk gives them: lower left, lower right, upper right, upper left, y up.
    public static void Draw(SKCanvas canvas, ScreenElement element, SKColor tint, int height)
    {
        var form = element.Form!;
        var c = element.Corners;
        var lowerLeft = new SKPoint(c[0].x, height - c[0].y);
        var lowerRight = new SKPoint(c[1].x, height - c[1].y);
        var upperLeft = new SKPoint(c[3].x, height - c[3].y);
        var across = lowerRight - lowerLeft;
        var down = lowerLeft - upperLeft;
        var halfWidth = across.Length / 2f;
        var halfHeight = down.Length / 2f;
        if (halfWidth <= 0f || halfHeight <= 0f) return;
        var centre = new SKPoint((c[0].x + c[2].x) / 2f, height - (c[0].y + c[2].y) / 2f);
        canvas.Translate(centre.X, centre.Y);
        canvas.RotateRadians(MathF.Atan2(across.Y, across.X));
        // A bar's fill takes the picture from the left too.
        if (element.FillAmount < 1f) canvas.ClipRect(new SKRect(-halfWidth, -halfHeight, -halfWidth + 2f * halfWidth * element.FillAmount, halfHeight));
        var main = Tinted(form.Colors.Count > 0 ? form.Colors[0] : Color.white, tint);
        var radius = MathF.Min(halfWidth, halfHeight);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = main };
        switch (form.Shape)
        {
            case DrawnShape.Disc:
                canvas.DrawCircle(0f, 0f, radius, paint);
                break;
            case DrawnShape.Coin:
                canvas.DrawCircle(0f, 0f, radius, paint);
                Stroke(paint, Shade(main, 0.7f), radius * 0.09f);
                canvas.DrawCircle(0f, 0f, radius * 0.72f, paint);
                break;
            case DrawnShape.Arc:
                Stroke(paint, main, radius * 0.2f);
                canvas.DrawArc(new SKRect(-radius * 0.85f, -radius * 0.85f, radius * 0.85f, radius * 0.85f), -90f, 270f, false, paint);
                break;
            case DrawnShape.Star:
                using (var star = StarPath(radius)) canvas.DrawPath(star, paint);
                break;
            case DrawnShape.StarOutline:
                Stroke(paint, main, radius * 0.16f);
                paint.StrokeJoin = SKStrokeJoin.Round;
                using (var star = StarPath(radius * 0.92f)) canvas.DrawPath(star, paint);
                break;
            case DrawnShape.Check:
                canvas.DrawRoundRect(-radius, -radius, 2f * radius, 2f * radius, radius * 0.25f, radius * 0.25f, paint);
                Stroke(paint, Detail(main), radius * 0.22f);
                paint.StrokeCap = SKStrokeCap.Round;
                paint.StrokeJoin = SKStrokeJoin.Round;
                using (var tick = TickPath(radius)) canvas.DrawPath(tick, paint);
                break;
            case DrawnShape.Checklist:
                Checklist(canvas, paint, main, radius);
                break;
            case DrawnShape.Trophy:
                Trophy(canvas, paint, main, radius);
                break;
            case DrawnShape.Stripes:
                Stripes(canvas, paint, form, tint, halfWidth, halfHeight);
                break;
            case DrawnShape.Gem:
                Gem(canvas, paint, main, radius);
                break;
            case DrawnShape.Cross:
                canvas.DrawRect(-halfWidth, -halfHeight, 2f * halfWidth, 2f * halfHeight, paint);
                paint.Color = Tinted(form.Colors.Count > 1 ? form.Colors[1] : Color.white, tint);
                var bar = halfHeight * 0.2f;
                canvas.DrawRect(-halfWidth, -bar, 2f * halfWidth, 2f * bar, paint);
                canvas.DrawRect(-bar, -halfHeight, 2f * bar, 2f * halfHeight, paint);
                break;
        }
        if (form.Text.Length > 0) Text(canvas, form.Text, Detail(main), radius);
    }

    private static void Checklist(SKCanvas canvas, SKPaint paint, SKColor main, float radius)
    {
        var card = radius * 0.9f;
        canvas.DrawRoundRect(-card * 0.8f, -card, card * 1.6f, card * 2f, radius * 0.15f, radius * 0.15f, paint);
        Stroke(paint, Detail(main), radius * 0.1f);
        paint.StrokeCap = SKStrokeCap.Round;
        for (var i = -1; i <= 1; i++)
        {
            var y = i * card * 0.55f;
            canvas.DrawLine(-card * 0.5f, y, -card * 0.35f, y + card * 0.15f, paint);
            canvas.DrawLine(-card * 0.35f, y + card * 0.15f, -card * 0.1f, y - card * 0.15f, paint);
            canvas.DrawLine(card * 0.05f, y, card * 0.55f, y, paint);
        }
    }

    /// A brilliant seen from the side: a flat table, the girdle across its widest line, the
    /// pavilion down to a point; the facets in the detail shade.
    private static void Gem(SKCanvas canvas, SKPaint paint, SKColor main, float radius)
    {
        var r = radius;
        using (var builder = new SKPathBuilder())
        {
            builder.MoveTo(-r * 0.6f, -r * 0.55f);
            builder.LineTo(r * 0.6f, -r * 0.55f);
            builder.LineTo(r * 0.95f, -r * 0.1f);
            builder.LineTo(0f, r * 0.85f);
            builder.LineTo(-r * 0.95f, -r * 0.1f);
            builder.Close();
            using var gem = builder.Detach();
            canvas.DrawPath(gem, paint);
        }
        Stroke(paint, Detail(main), r * 0.07f);
        paint.StrokeCap = SKStrokeCap.Round;
        canvas.DrawLine(-r * 0.95f, -r * 0.1f, r * 0.95f, -r * 0.1f, paint);
        canvas.DrawLine(-r * 0.2f, -r * 0.55f, -r * 0.4f, -r * 0.1f, paint);
        canvas.DrawLine(r * 0.2f, -r * 0.55f, r * 0.4f, -r * 0.1f, paint);
        canvas.DrawLine(-r * 0.4f, -r * 0.1f, 0f, r * 0.85f, paint);
        canvas.DrawLine(r * 0.4f, -r * 0.1f, 0f, r * 0.85f, paint);
    }

    private static void Trophy(SKCanvas canvas, SKPaint paint, SKColor main, float radius)
    {
        var r = radius;
        using (var builder = new SKPathBuilder())
        {
            // The cup: a flat rim, a round bowl.
            builder.MoveTo(-r * 0.6f, -r * 0.8f);
            builder.LineTo(r * 0.6f, -r * 0.8f);
            builder.ArcTo(new SKRect(-r * 0.6f, -r * 1.3f, r * 0.6f, r * 0.2f), 0f, 180f, false);
            builder.Close();
            using var cup = builder.Detach();
            canvas.DrawPath(cup, paint);
        }
        canvas.DrawRect(-r * 0.1f, r * 0.15f, r * 0.2f, r * 0.4f, paint);
        canvas.DrawRoundRect(-r * 0.45f, r * 0.55f, r * 0.9f, r * 0.3f, r * 0.08f, r * 0.08f, paint);
        Stroke(paint, main, r * 0.12f);
        canvas.DrawArc(new SKRect(-r * 0.95f, -r * 0.75f, -r * 0.35f, -r * 0.15f), 90f, 180f, false, paint);
        canvas.DrawArc(new SKRect(r * 0.35f, -r * 0.75f, r * 0.95f, -r * 0.15f), -90f, 180f, false, paint);
    }

    private static void Stripes(SKCanvas canvas, SKPaint paint, DrawnForm form, SKColor tint, float halfWidth, float halfHeight)
    {
        var count = Math.Max(1, form.Colors.Count);
        var band = 2f * halfHeight / count;
        for (var i = 0; i < count; i++)
        {
            paint.Color = Tinted(form.Colors.Count > 0 ? form.Colors[i] : Color.white, tint);
            canvas.DrawRect(-halfWidth, -halfHeight + i * band, 2f * halfWidth, band, paint);
        }
    }

    private static SKPath TickPath(float radius)
    {
        using var builder = new SKPathBuilder();
        builder.MoveTo(-radius * 0.5f, 0f);
        builder.LineTo(-radius * 0.15f, radius * 0.4f);
        builder.LineTo(radius * 0.55f, -radius * 0.4f);
        return builder.Detach();
    }

    private static SKPath StarPath(float radius)
    {
        using var builder = new SKPathBuilder();
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? radius : radius * 0.45f;
            var angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            var point = new SKPoint(r * MathF.Cos(angle), r * MathF.Sin(angle) + radius * 0.08f);
            if (i == 0) builder.MoveTo(point);
            else builder.LineTo(point);
        }
        builder.Close();
        return builder.Detach();
    }

    /// The text in the middle, as large as fits inside the shape.
    private static void Text(SKCanvas canvas, string text, SKColor color, float radius)
    {
        var width = FontMeasure.Width(text, 0, text.Length);
        var size = MathF.Min(radius * 1.1f, width > 0f ? radius * 1.5f / width : radius);
        using var font = FontMeasure.Font(size);
        using var paint = new SKPaint { IsAntialias = true, Color = color };
        canvas.DrawText(text, -width * size / 2f, font.Metrics.CapHeight / 2f, SKTextAlign.Left, font, paint);
    }

    private static void Stroke(SKPaint paint, SKColor color, float width)
    {
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = width;
        paint.Color = color;
    }

    /// The shade of the marks the form draws on its shape (a tick, a list's lines, a gem's facets,
    /// a text), as the picture draws them on the tinted shape; null for a form without marks.
    public static Color? DetailOf(DrawnForm form, Color tint)
    {
        var marked = form.Text.Length > 0 || form.Shape is DrawnShape.Check or DrawnShape.Checklist or DrawnShape.Gem;
        if (!marked) return null;
        var c = (Color32)tint;
        var main = Tinted(form.Colors.Count > 0 ? form.Colors[0] : Color.white, new SKColor(c.r, c.g, c.b, c.a));
        var detail = Detail(main);
        return new Color32(detail.Red, detail.Green, detail.Blue, detail.Alpha);
    }

    private static SKColor Tinted(Color color, SKColor tint) => new(
        (byte)MathF.Round(color.r * tint.Red),
        (byte)MathF.Round(color.g * tint.Green),
        (byte)MathF.Round(color.b * tint.Blue),
        (byte)MathF.Round(color.a * tint.Alpha));

    private static SKColor Shade(SKColor color, float by) =>
        new((byte)(color.Red * by), (byte)(color.Green * by), (byte)(color.Blue * by), color.Alpha);

    /// Dark on a light shape, light on a dark one, by the shape's luminance.
    private static SKColor Detail(SKColor main)
    {
        var luminance = (0.2126f * main.Red + 0.7152f * main.Green + 0.0722f * main.Blue) / 255f;
        var detail = luminance > 0.5f ? DarkDetail : LightDetail;
        return detail.WithAlpha(main.Alpha);
    }
}
