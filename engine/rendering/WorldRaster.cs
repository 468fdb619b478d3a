namespace Engine;

/// Fills a picture with flat-shaded triangles seen by a camera, each pixel keeping the nearest
/// surface (a depth buffer of inverse depths, so the order triangles come in does not matter,
/// except between surfaces in the same place, where the later shows).
/// Pixels are 8-bit RGBA words, rows from the top.
internal ref struct WorldRaster
{
    // The light comes from above, a little from the left and from behind the start line, so the
    // faces of a box facing up, sideways and back each take a shade of their own.
    private static readonly Vector3 Light = new Vector3(-0.3f, 1f, -0.5f).normalized;
    private const float Ambient = 0.55f;
    private const float Diffuse = 0.45f;

    // Two surfaces in one place (a tile laid flush into a slope) differ in depth only by rounding:
    // within this part of the depth the later one shows, so it shows whole.
    private const float Tie = 1f - 2e-5f;

    private readonly Span<uint> _pixels;
    private readonly Span<float> _depth;
    private readonly int _width;
    private readonly int _height;
    private readonly WorldView _view;
    private Color _colour;
    private uint _shaded;
    private float _shade;

    public WorldRaster(Span<uint> pixels, Span<float> depth, int width, int height, WorldView view)
    {
        _pixels = pixels;
        _depth = depth;
        _width = width;
        _height = height;
        _view = view;
        _shade = -1f;
    }

    public readonly void Clear(Color background)
    {
        _pixels.Fill(Pack(background, 1f));
        _depth.Clear();
    }

    /// A triangle of a closed convex shape: it faces away from the inside point.
    public void Solid(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Color colour)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), a - inside) < 0f) Triangle(a, c, b, colour);
        else Triangle(a, b, c, colour);
    }

    /// A triangle clockwise as seen from its front; from behind it is not drawn.
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color colour)
    {
        var normal = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(normal, _view.Eye - a) <= 0f) return;
        var length = normal.magnitude;
        if (length < 1e-12f) return;
        var packed = Shaded(colour, Ambient + Diffuse * MathF.Max(0f, Vector3.Dot(normal, Light) / length));
        var va = _view.ToView(a);
        var vb = _view.ToView(b);
        var vc = _view.ToView(c);
        var near = WorldView.Near;
        if (va.z >= near && vb.z >= near && vc.z >= near)
        {
            Fill(_view.Project(va), _view.Project(vb), _view.Project(vc), packed);
            return;
        }
        if (va.z < near && vb.z < near && vc.z < near) return;
        // Cut at the near plane: what is left is a triangle or a four-sided piece.
        Span<Vector3> kept = stackalloc Vector3[4];
        var count = 0;
        Span<Vector3> corners = [va, vb, vc];
        for (var i = 0; i < 3; i++)
        {
            var p = corners[i];
            var q = corners[(i + 1) % 3];
            if (p.z >= near) kept[count++] = p;
            if ((p.z >= near) != (q.z >= near)) kept[count++] = Vector3.LerpUnclamped(p, q, (near - p.z) / (q.z - p.z));
        }
        var first = _view.Project(kept[0]);
        for (var i = 1; i + 1 < count; i++) Fill(first, _view.Project(kept[i]), _view.Project(kept[i + 1]), packed);
    }

    /// The pixels whose centres lie inside the projected triangle, where it is nearer than what is there.
    private readonly void Fill(Vector3 a, Vector3 b, Vector3 c, uint colour)
    {
        if (b.y < a.y) (a, b) = (b, a);
        if (c.y < a.y) (a, c) = (c, a);
        if (c.y < b.y) (b, c) = (c, b);
        if (c.y < 0f || a.y > _height) return;
        if (MathF.Max(a.x, MathF.Max(b.x, c.x)) < 0f || MathF.Min(a.x, MathF.Min(b.x, c.x)) > _width) return;
        var area = (b.x - a.x) * (c.y - a.y) - (c.x - a.x) * (b.y - a.y);
        if (MathF.Abs(area) < 1e-6f) return;
        var wx = ((b.z - a.z) * (c.y - a.y) - (c.z - a.z) * (b.y - a.y)) / area;
        var wy = ((c.z - a.z) * (b.x - a.x) - (b.z - a.z) * (c.x - a.x)) / area;
        var top = Math.Max(0, Row(a.y));
        var bottom = Math.Min(_height, Row(c.y));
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
            for (var i = 0; i < pixels.Length; i++)
            {
                var w = w0 + wx * i;
                if (w >= depth[i] * Tie)
                {
                    depth[i] = w;
                    pixels[i] = colour;
                }
            }
        }
    }

    /// The first pixel whose centre lies at or past a coordinate, kept within a range the loops can use.
    private static int Row(float at) => (int)MathF.Ceiling(Math.Clamp(at - 0.5f, -1f, 1e7f));

    /// The last colour and shade are kept: a shape's faces mostly share them.
    private uint Shaded(Color colour, float shade)
    {
        if (shade != _shade || colour != _colour)
        {
            _colour = colour;
            _shade = shade;
            _shaded = Pack(colour, shade);
        }
        return _shaded;
    }

    private static uint Pack(Color colour, float shade)
    {
        Color32 c = new Color(colour.r * shade, colour.g * shade, colour.b * shade, 1f);
        return c.r | (uint)c.g << 8 | (uint)c.b << 16 | 0xFF000000u;
    }
}
