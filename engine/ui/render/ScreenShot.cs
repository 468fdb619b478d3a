using System.Runtime.InteropServices;

namespace Engine;

/// The screen at one moment: its picture's pixels and its text dump (the canvas's lines, and
/// before them a line for each world object the picture shows). Taken on the world's thread;
/// EncodePng and Dispose may run on any thread, once each shot is done with elsewhere.
public sealed class ScreenShot : IDisposable
{
    private uint[]? _pixels;

    internal ScreenShot(uint[] pixels, int width, int height, string dump)
    {
        _pixels = pixels;
        Width = width;
        Height = height;
        Dump = dump;
    }

    public int Width { get; }

    public int Height { get; }

    /// As ScreenCapture.Dump, with a line `World "name" x,y wxh #RRGGBB` after the first for each
    /// world object the picture shows, in the order they were drawn (see engine/API.md).
    public string Dump { get; }

    /// The picture as a PNG file's bytes.
    public byte[] EncodePng()
    {
        var pixels = _pixels ?? throw new ObjectDisposedException(nameof(ScreenShot));
        return PngFile.Encode(MemoryMarshal.AsBytes(pixels.AsSpan(0, Width * Height)), Width, Height, Width * 4);
    }

    /// The pixels go back for the next picture.
    public void Dispose()
    {
        var pixels = Interlocked.Exchange(ref _pixels, null);
        if (pixels != null) PixelBuffers.Return(pixels);
    }
}
