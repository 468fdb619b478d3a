using System.Buffers;

namespace Engine;

/// The world's surfaces as a camera sees them: flat-shaded triangles projected onto the picture,
/// each with its shaded colour and the number of the object it belongs to, in the order they
/// came; those facing away, behind the camera or wholly off the picture are left out, and those
/// crossing the near plane are cut there.
internal sealed class WorldTriangles : IDisposable
{
    // The light comes from above, a little from the left and from behind the start line, so the
    // faces of a box facing up, sideways and back each take a shade of their own.
    private static readonly Vector3 Light = new Vector3(-0.3f, 1f, -0.5f).normalized;
    private const float Ambient = 0.55f;
    private const float Diffuse = 0.45f;

    private readonly WorldView _view;
    private readonly int _width;
    private readonly int _height;
    private Projected[] _items = ArrayPool<Projected>.Shared.Rent(1024);
    private Color _colour;
    private uint _shaded;
    private float _shade = -1f;

    public WorldTriangles(WorldView view, int width, int height)
    {
        _view = view;
        _width = width;
        _height = height;
    }

    /// The object the triangles that follow belong to.
    public int Object { get; set; }

    public int Count { get; private set; }

    public ReadOnlySpan<Projected> Items => _items.AsSpan(0, Count);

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
            Add(_view.Project(va), _view.Project(vb), _view.Project(vc), packed);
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
        for (var i = 1; i + 1 < count; i++) Add(first, _view.Project(kept[i]), _view.Project(kept[i + 1]), packed);
    }

    private void Add(Vector3 a, Vector3 b, Vector3 c, uint colour)
    {
        if (MathF.Max(a.y, MathF.Max(b.y, c.y)) < 0f || MathF.Min(a.y, MathF.Min(b.y, c.y)) > _height) return;
        if (MathF.Max(a.x, MathF.Max(b.x, c.x)) < 0f || MathF.Min(a.x, MathF.Min(b.x, c.x)) > _width) return;
        if (Count == _items.Length)
        {
            var grown = ArrayPool<Projected>.Shared.Rent(2 * _items.Length);
            _items.AsSpan(0, Count).CopyTo(grown);
            ArrayPool<Projected>.Shared.Return(_items);
            _items = grown;
        }
        _items[Count++] = new Projected(a, b, c, colour, Object);
    }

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

    /// 8-bit RGBA in one word, red in the lowest byte, opaque.
    public static uint Pack(Color colour, float shade)
    {
        Color32 c = new Color(colour.r * shade, colour.g * shade, colour.b * shade, 1f);
        return c.r | (uint)c.g << 8 | (uint)c.b << 16 | 0xFF000000u;
    }

    public void Dispose()
    {
        ArrayPool<Projected>.Shared.Return(_items);
        _items = [];
        Count = 0;
    }

    /// Corners in pixels (y down from the top) with z the inverse of their depth.
    internal readonly record struct Projected(Vector3 A, Vector3 B, Vector3 C, uint Colour, int Object);
}
