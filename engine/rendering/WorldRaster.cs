using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

/// Fills a band of a picture's rows with projected triangles, each pixel keeping the nearest
/// surface (a depth buffer of inverse depths, so the order triangles come in does not matter,
/// except between surfaces in the same place, where the later shows) and, when asked, the number
/// of the object it shows. The depths and numbers are the band's own, small enough to stay in the
/// processor's cache; bands share nothing, so several can be filled at once, and a pixel comes
/// out the same however the picture is cut into bands.
/// Pixels are 8-bit RGBA words, rows from the top.
internal readonly ref struct WorldRaster
{
    // Two surfaces in one place (a tile laid flush into a slope) differ in depth only by rounding:
    // within this part of the depth the later one shows, so it shows whole.
    private const float Tie = 1f - 2e-5f;

    /// The number of no object.
    private const int Nothing = -1;

    private readonly Span<uint> _pixels;
    private readonly Span<float> _depth;
    private readonly Span<int> _objects;
    private readonly int _width;
    private readonly int _top;
    private readonly int _bottom;

    /// The whole picture's pixels; the band is rows top to bottom (exclusive), whose depths and
    /// object numbers the other two hold. Without objects (an empty span) no numbers are kept.
    public WorldRaster(Span<uint> pixels, Span<float> depth, Span<int> objects, int width, int top, int bottom)
    {
        _pixels = pixels;
        _depth = depth;
        _objects = objects;
        _width = width;
        _top = top;
        _bottom = bottom;
    }

    /// Before the triangles.
    public void Clear(uint background)
    {
        var count = (_bottom - _top) * _width;
        _pixels.Slice(_top * _width, count).Fill(background);
        _depth[..count].Clear();
        if (!_objects.IsEmpty) _objects[..count].Fill(Nothing);
    }

    /// After the triangles, where object numbers are kept: per object the left, top, right and
    /// bottom pixel of the band it shows in (boxes holds four for each, which only grow).
    public void Boxes(Span<int> boxes)
    {
        for (var y = _top; y < _bottom; y++)
        {
            var row = _objects.Slice((y - _top) * _width, _width);
            // A row is runs of one object after another: each run counts once.
            for (var x = 0; x < row.Length;)
            {
                var id = row[x];
                var run = row[x..].IndexOfAnyExcept(id);
                var end = run < 0 ? row.Length : x + run;
                if (id != Nothing)
                {
                    var box = boxes.Slice(4 * id, 4);
                    if (x < box[0]) box[0] = x;
                    if (y < box[1]) box[1] = y;
                    if (end - 1 > box[2]) box[2] = end - 1;
                    if (y > box[3]) box[3] = y;
                }
                x = end;
            }
        }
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
            var row = y * _width + from;
            var own = (y - _top) * _width + from;
            var count = to - from;
            if (keepObjects) Span(_pixels.Slice(row, count), _depth.Slice(own, count), _objects.Slice(own, count), w0, wx, colour, id);
            else Span(_pixels.Slice(row, count), _depth.Slice(own, count), w0, wx, colour);
        }
    }

    // The innermost loops, over pixels of one row whose lengths the slices have checked: a
    // vector of pixels at a time, each pixel's depth worked out as the one-at-a-time tail does.
    private static void Span(Span<uint> pixels, Span<float> depth, float w0, float wx, uint colour)
    {
        ref var pixel = ref MemoryMarshal.GetReference(pixels);
        ref var near = ref MemoryMarshal.GetReference(depth);
        var lanes = Vector<float>.Count;
        var start = new Vector<float>(w0);
        var slope = new Vector<float>(wx);
        var paint = new Vector<uint>(colour);
        var tie = new Vector<float>(Tie);
        var i = 0;
        for (; i + lanes <= pixels.Length; i += lanes)
        {
            var w = start + slope * (new Vector<float>(i) + Lanes);
            var there = Vector.LoadUnsafe(ref near, (nuint)i);
            var nearer = Vector.GreaterThanOrEqual(w, there * tie);
            if (nearer == Vector<int>.Zero) continue;
            Vector.ConditionalSelect(nearer, w, there).StoreUnsafe(ref near, (nuint)i);
            Vector.ConditionalSelect(Vector.AsVectorUInt32(nearer), paint, Vector.LoadUnsafe(ref pixel, (nuint)i)).StoreUnsafe(ref pixel, (nuint)i);
        }
        for (; i < pixels.Length; i++)
        {
            var w = w0 + wx * i;
            if (w < Unsafe.Add(ref near, i) * Tie) continue;
            Unsafe.Add(ref near, i) = w;
            Unsafe.Add(ref pixel, i) = colour;
        }
    }

    private static void Span(Span<uint> pixels, Span<float> depth, Span<int> objects, float w0, float wx, uint colour, int id)
    {
        ref var pixel = ref MemoryMarshal.GetReference(pixels);
        ref var near = ref MemoryMarshal.GetReference(depth);
        ref var shows = ref MemoryMarshal.GetReference(objects);
        var lanes = Vector<float>.Count;
        var start = new Vector<float>(w0);
        var slope = new Vector<float>(wx);
        var paint = new Vector<uint>(colour);
        var number = new Vector<int>(id);
        var tie = new Vector<float>(Tie);
        var i = 0;
        for (; i + lanes <= pixels.Length; i += lanes)
        {
            var w = start + slope * (new Vector<float>(i) + Lanes);
            var there = Vector.LoadUnsafe(ref near, (nuint)i);
            var nearer = Vector.GreaterThanOrEqual(w, there * tie);
            if (nearer == Vector<int>.Zero) continue;
            Vector.ConditionalSelect(nearer, w, there).StoreUnsafe(ref near, (nuint)i);
            Vector.ConditionalSelect(Vector.AsVectorUInt32(nearer), paint, Vector.LoadUnsafe(ref pixel, (nuint)i)).StoreUnsafe(ref pixel, (nuint)i);
            Vector.ConditionalSelect(nearer, number, Vector.LoadUnsafe(ref shows, (nuint)i)).StoreUnsafe(ref shows, (nuint)i);
        }
        for (; i < pixels.Length; i++)
        {
            var w = w0 + wx * i;
            if (w < Unsafe.Add(ref near, i) * Tie) continue;
            Unsafe.Add(ref near, i) = w;
            Unsafe.Add(ref pixel, i) = colour;
            Unsafe.Add(ref shows, i) = id;
        }
    }

    /// 0, 1, 2, ... across a vector.
    private static readonly Vector<float> Lanes = LaneNumbers();

    private static Vector<float> LaneNumbers()
    {
        Span<float> numbers = stackalloc float[Vector<float>.Count];
        for (var i = 0; i < numbers.Length; i++) numbers[i] = i;
        return new Vector<float>(numbers);
    }

    /// The first pixel whose centre lies at or past a coordinate, kept within a range the loops can use.
    private static int Row(float at) => (int)MathF.Ceiling(Math.Clamp(at - 0.5f, -1f, 1e7f));
}
