using Engine;

/// A stretch of the track as a slab across the lanes: its top runs through the points where the
/// followers carry the runners' feet; its sides close it, and its ends where no other stretch
/// goes on from them (a hidden end would show through where the two tops meet).
internal static class TrackSurface
{
    // Each point's four corners: top left, top right, bottom left, bottom right.
    private const int TopLeft = 0, TopRight = 1, BottomLeft = 2, BottomRight = 3;

    /// The points go along the track; the slab spans halfWidth either side of x = 0.
    public static Mesh Build(string name, IReadOnlyList<Vector3> along, float halfWidth, float depth, bool closeStart, bool closeEnd)
    {
        var vertices = new Vector3[4 * along.Count];
        for (var i = 0; i < along.Count; i++)
        {
            var p = along[i];
            vertices[4 * i + TopLeft] = new Vector3(-halfWidth, p.y, p.z);
            vertices[4 * i + TopRight] = new Vector3(halfWidth, p.y, p.z);
            vertices[4 * i + BottomLeft] = new Vector3(-halfWidth, p.y - depth, p.z);
            vertices[4 * i + BottomRight] = new Vector3(halfWidth, p.y - depth, p.z);
        }
        var triangles = new List<int>(24 * along.Count);
        // Each side as its corners go round when seen from outside.
        for (var i = 0; i + 1 < along.Count; i++)
        {
            int here = 4 * i, next = 4 * (i + 1);
            Quad(triangles, here + TopLeft, next + TopLeft, next + TopRight, here + TopRight);
            Quad(triangles, next + BottomLeft, next + TopLeft, here + TopLeft, here + BottomLeft);
            Quad(triangles, here + BottomRight, here + TopRight, next + TopRight, next + BottomRight);
            Quad(triangles, here + BottomRight, next + BottomRight, next + BottomLeft, here + BottomLeft);
        }
        var last = 4 * (along.Count - 1);
        if (closeStart) Quad(triangles, BottomLeft, TopLeft, TopRight, BottomRight);
        if (closeEnd) Quad(triangles, last + BottomRight, last + TopRight, last + TopLeft, last + BottomLeft);
        return new Mesh(name) { Vertices = vertices, Triangles = [.. triangles] };
    }

    private static void Quad(List<int> triangles, int a, int b, int c, int d) => triangles.AddRange([a, b, c, a, c, d]);
}
