namespace Engine;

/// The surfaces of the physics shapes as triangles: a box's six faces; a sphere and a capsule as
/// rings of latitude around their ends, the capsule's two middle rings joined by its side.
internal static class ShapeTriangles
{
    private const int Segments = 16;
    // Bands from pole to pole; even, so the equator is a ring of its own.
    private const int Bands = 8;

    // The corners of each face, going round as seen from outside (corner bits: 1 = +x, 2 = +y, 4 = +z).
    private static readonly int[] Faces =
    [
        0, 2, 3, 1, // -z
        5, 7, 6, 4, // +z
        4, 6, 2, 0, // -x
        1, 3, 7, 5, // +x
        2, 6, 7, 3, // +y
        1, 5, 4, 0, // -y
    ];

    private static readonly float[] Cos = Angles(MathF.Cos);
    private static readonly float[] Sin = Angles(MathF.Sin);

    public static void Draw(WorldTriangles triangles, in PhysicsShape shape, Color colour)
    {
        if (shape.Kind == ShapeKind.Box) Box(triangles, shape, colour);
        else Round(triangles, shape.P0, shape.P1, shape.Radius, colour);
    }

    private static void Box(WorldTriangles triangles, in PhysicsShape shape, Color colour)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        var x = shape.AxisX * shape.HalfExtents.x;
        var y = shape.AxisY * shape.HalfExtents.y;
        var z = shape.AxisZ * shape.HalfExtents.z;
        for (var i = 0; i < 8; i++)
            corners[i] = shape.Center + ((i & 1) != 0 ? x : -x) + ((i & 2) != 0 ? y : -y) + ((i & 4) != 0 ? z : -z);
        for (var f = 0; f < Faces.Length; f += 4)
        {
            var a = corners[Faces[f]];
            triangles.Solid(a, corners[Faces[f + 1]], corners[Faces[f + 2]], shape.Center, colour);
            triangles.Solid(a, corners[Faces[f + 2]], corners[Faces[f + 3]], shape.Center, colour);
        }
    }

    /// A sphere when both ends are one point.
    private static void Round(WorldTriangles triangles, Vector3 p0, Vector3 p1, float radius, Color colour)
    {
        if (radius <= 0f) return;
        var axis = p1 - p0;
        var up = axis.sqrMagnitude > 1e-12f ? axis.normalized : Vector3.up;
        var side = Vector3.Cross(up, MathF.Abs(up.x) < 0.9f ? Vector3.right : Vector3.forward).normalized;
        var other = Vector3.Cross(up, side);
        var inside = (p0 + p1) * 0.5f;
        Span<Vector3> below = stackalloc Vector3[Segments];
        Span<Vector3> above = stackalloc Vector3[Segments];
        // Rings from the lower pole up: the lower half around p0, the upper half around p1.
        Ring(below, p0, up, side, other, radius, 0);
        for (var ring = 1; ring <= Bands + 1; ring++)
        {
            var band = ring <= Bands / 2 ? ring : ring - 1;
            Ring(above, ring <= Bands / 2 ? p0 : p1, up, side, other, radius, band);
            for (var s = 0; s < Segments; s++)
            {
                var n = (s + 1) % Segments;
                triangles.Solid(below[s], above[s], above[n], inside, colour);
                triangles.Solid(below[s], above[n], below[n], inside, colour);
            }
            above.CopyTo(below);
        }
    }

    private static void Ring(Span<Vector3> ring, Vector3 centre, Vector3 up, Vector3 side, Vector3 other, float radius, int band)
    {
        var latitude = MathF.PI * ((float)band / Bands - 0.5f);
        var height = up * (MathF.Sin(latitude) * radius);
        var across = MathF.Cos(latitude) * radius;
        for (var s = 0; s < Segments; s++) ring[s] = centre + height + (side * Cos[s] + other * Sin[s]) * across;
    }

    private static float[] Angles(Func<float, float> f)
    {
        var values = new float[Segments];
        for (var s = 0; s < Segments; s++) values[s] = f(2f * MathF.PI * s / Segments);
        return values;
    }
}
