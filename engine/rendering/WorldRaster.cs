namespace Engine;

/// Fills a band of a picture's rows with projected triangles, each pixel keeping the nearest
/// surface (a depth buffer of inverse depths, so the order triangles come in does not matter,
/// except between surfaces in the same place, where the later shows) and, when asked, the number
/// of the object it shows. Bands share nothing, so several can be filled at once, and a pixel
/// comes out the same however the picture is cut into bands.
/// Pixels are 8-bit RGBA words, rows from the top.
internal readonly ref struct WorldRaster
{
    // Two surfaces in one place (a tile laid flush into a slope) differ in depth only by rounding:
    // within this part of the depth the later one shows, so it shows whole.
    private const float Tie = 1f - 2e-5f;

    /// What a pixel that shows no object holds.
    public const int Nothing = -1;

    private readonly Span<uint> _pixels;
    private readonly Span<float> _depth;
    private readonly Span<int> _objects;
    private readonly int _width;
    private readonly int _top;
    private readonly int _bottom;

    /// The whole picture's buffers; the band is rows top to bottom (exclusive). Without objects
    /// (an empty span) no object numbers are kept.
    public WorldRaster(Span<uint> pixels, Span<float> depth, Span<int> objects, int width, int top, int bottom)
    {
        _pixels = pixels;
        _depth = depth;
        _objects = objects;
        _width = width;
        _top = top;
        _bottom = bottom;
    }

    public void Clear(uint background)
    {
        var from = _top * _width;
        var count = (_bottom - _top) * _width;
        _pixels.Slice(from, count).Fill(background);
        _depth.Slice(from, count).Clear();
        if (!_objects.IsEmpty) _objects.Slice(from, count).Fill(Nothing);
    }

    public void Fill(ReadOnlySpan<WorldTriangles.Projected> triangles)
    {
        foreach (ref readonly var t in triangles) Fill(t.A, t.B, t.C, t.Colour, t.Object);
    }

    /// The pixels of the band whose centres lie inside the triangle, where it is nearer than what is there.
    private void Fill(Vector3 a, Vector3 b, Vector3 c, uint colour, int id)
    {
        if (b.y < a.y) (a, b) = (b, a);
        if (c.y < a.y) (a, c) = (c, a);
        if (c.y < b.y) (b, c) = (c, b);
        if (c.y < _top || a.y > _bottom) return;
        var area = (b.x - a.x) * (c.y - a.y) - (c.x - a.x) * (b.y - a.y);
        if (MathF.Abs(area) < 1e-6f) return;
        var wx = ((b.z - a.z) * (c.y - a.y) - (c.z - a.z) * (b.y - a.y)) / area;
        var wy = ((c.z - a.z) * (b.x - a.x) - (b.z - a.z) * (c.x - a.x)) / area;
        var top = Math.Max(_top, Row(a.y));
        var bottom = Math.Min(_bottom, Row(c.y));
        var keepObjects = !_objects.IsEmpty;
        for (var y = top; y < bottom; y++)
        {
            var yc = y + 0.5f;
            var left = a.x + (c.x - a.x) * ((yc - a.y) / (c.y - a.y));
            var right = yc < b.y
                ? a.x + (b.x - a.x) * ((yc - a.y) / (b.y - a.y))
                : b.x + (c.x - b.x) * ((yc - b.y) / (c.y - b.y));
            if (left > right) (left, right) = (right, left);
            var from = Math.Max(0, Row(left));
            var to = Math.Min(_width, Row(right));
            if (from >= to) continue;
            var w0 = a.z + wx * (from + 0.5f - a.x) + wy * (yc - a.y);
            var row = y * _width;
            var pixels = _pixels.Slice(row + from, to - from);
            var depth = _depth.Slice(row + from, to - from);
            var objects = keepObjects ? _objects.Slice(row + from, to - from) : default;
            for (var i = 0; i < pixels.Length; i++)
            {
                var w = w0 + wx * i;
                if (w >= depth[i] * Tie)
                {
                    depth[i] = w;
                    pixels[i] = colour;
                    if (keepObjects) objects[i] = id;
                }
            }
        }
    }

    /// The first pixel whose centre lies at or past a coordinate, kept within a range the loops can use.
    private static int Row(float at) => (int)MathF.Ceiling(Math.Clamp(at - 0.5f, -1f, 1e7f));
}
