namespace Engine;

/// A 2D image: its size and, when known, its pixels (Width × Height, row by row).
public sealed class Texture2D : EngineObject
{
    private Color32[]? _pixels;

    public Texture2D(int width, int height, Color32[]? pixels = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Width = width;
        Height = height;
        SetPixels(pixels);
    }

    public int Width { get; }

    public int Height { get; }

    public bool HasPixels => _pixels != null;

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
