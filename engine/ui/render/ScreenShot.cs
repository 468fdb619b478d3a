using System.Runtime.InteropServices;

namespace Engine;

/// The screen at one moment: what the canvases showed and what the main camera saw, taken on
/// the world's thread, drawn and encoded on any thread when the picture or the dump is first
/// asked for (the dump's world lines come from the drawing). A shot is used by one thread at a
/// time once taken; Dispose gives its pixels back.
public sealed class ScreenShot : IDisposable
{
    private readonly Lock _gate = new();
    private readonly List<ScreenElement> _elements;
    private readonly string _canvas;
    private WorldScene? _world;
    private uint[]? _pixels;
    private string? _dump;
    private bool _disposed;

    internal ScreenShot(int width, int height, List<ScreenElement> elements, string canvas, WorldScene? world)
    {
        Width = width;
        Height = height;
        _elements = elements;
        _canvas = canvas;
        _world = world;
    }

    public int Width { get; }

    public int Height { get; }

    /// As ScreenCapture.Dump, with a line `World "name" x,y wxh #RRGGBB` after the first for each
    /// world object the picture shows, in the order they were drawn (see engine/API.md).
    public string Dump
    {
        get
        {
            lock (_gate)
            {
                Drawn();
                return _dump!;
            }
        }
    }

    /// The picture as a PNG file's bytes.
    public byte[] EncodePng()
    {
        uint[] pixels;
        lock (_gate) pixels = Drawn();
        return PngFile.Encode(MemoryMarshal.AsBytes(pixels.AsSpan(0, Width * Height)), Width, Height, Width * 4);
    }

    private uint[] Drawn()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_pixels != null) return _pixels;
        var pixels = PixelBuffers.Rent(Width * Height);
        try
        {
            var sightings = _world?.Objects == null ? null : new List<WorldSighting>();
            ScreenPainter.Draw(_elements, _world, pixels, Width, Height, sightings);
            _dump = sightings == null || sightings.Count == 0 ? _canvas : ScreenDump.WithWorld(_canvas, sightings);
        }
        catch
        {
            PixelBuffers.Return(pixels);
            throw;
        }
        _world?.Dispose();
        _world = null;
        return _pixels = pixels;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _world?.Dispose();
            _world = null;
            if (_pixels != null) PixelBuffers.Return(_pixels);
            _pixels = null;
        }
    }
}
