using Engine;

/// A unit cube around its node's origin: the shape of a level's box, whose scale is its size.
internal static class BoxMesh
{
    // The corners of each face (corner bits: 1 = +x, 2 = +y, 4 = +z).
    private static readonly int[] Faces = [0, 2, 3, 1, 5, 7, 6, 4, 4, 6, 2, 0, 1, 3, 7, 5, 2, 6, 7, 3, 1, 5, 4, 0];

    public static Mesh Unit()
    {
        var corners = new Vector3[8];
        for (var i = 0; i < 8; i++) corners[i] = new Vector3((i & 1) != 0 ? 0.5f : -0.5f, (i & 2) != 0 ? 0.5f : -0.5f, (i & 4) != 0 ? 0.5f : -0.5f);
        var triangles = new List<int>(36);
        for (var f = 0; f < Faces.Length; f += 4)
        {
            int a = Faces[f], b = Faces[f + 1], c = Faces[f + 2], d = Faces[f + 3];
            // Each face is drawn from outside: its corners turn so its normal points away from the middle.
            var outward = Vector3.Dot(Vector3.Cross(corners[b] - corners[a], corners[c] - corners[a]), corners[a]) > 0f;
            triangles.AddRange(outward ? [a, b, c, a, c, d] : [a, c, b, a, d, c]);
        }
        return new Mesh("box") { Vertices = corners, Triangles = [.. triangles] };
    }
}
