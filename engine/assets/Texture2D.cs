namespace Engine;

/// A 2D image: its size and, when known, its pixels (Width × Height, row by row).
public sealed class Texture2D : EngineObject
{
    /// The nominal size of a drawn texture; it is drawn at whatever size it is shown.
    private const int DrawnSize = 64;

    private Color32[]? _pixels;

    public Texture2D(int width, int height, Color32[]? pixels = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Width = width;
        Height = height;
        SetPixels(pixels);
    }

    /// A picture of the engine's own, drawn from a form at any size: it has no pixels.
    public static Texture2D Drawn(string name, DrawnForm form) => new(DrawnSize, DrawnSize) { Name = name, Form = form };

    public int Width { get; }

    public int Height { get; }

    public bool HasPixels => _pixels != null;

    /// The form the picture is drawn from, for a drawn texture; null otherwise.
    public DrawnForm? Form { get; private init; }

    /// A copy of the pixels, or null when the texture holds none.
    public Color32[]? GetPixels() => _pixels == null ? null : [.. _pixels];

    public void SetPixels(Color32[]? pixels)
    {
        if (pixels != null && pixels.Length != Width * Height)
            throw new ArgumentException($"Expected {Width * Height} pixels, got {pixels.Length}.", nameof(pixels));
        _pixels = pixels == null ? null : [.. pixels];
    }

    internal override void DestroyNow()
    {
        _pixels = null;
        base.DestroyNow();
    }
}
