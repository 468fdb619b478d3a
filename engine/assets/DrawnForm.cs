namespace Engine;

/// How the engine draws a picture of its own: a shape, an optional short text in its middle (an
/// initial, a code) and the colours the shape asks for. The image's colour tints all of it; the
/// text and the details take a shade that reads on the shape.
public sealed class DrawnForm
{
    public DrawnForm(DrawnShape shape, string text = "", params Color[] colors)
    {
        Shape = shape;
        Text = text ?? "";
        Colors = [.. colors];
    }

    public DrawnShape Shape { get; }

    public string Text { get; }

    public IReadOnlyList<Color> Colors { get; }
}
