namespace Engine;

/// A surface of triangles in its node's own space: corner positions and, three indices a
/// triangle, the corners of each, clockwise as seen from its front (its back is not drawn).
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private int[] _triangles = [];

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public Vector3[] Vertices
    {
        get => [.. _vertices];
        set => _vertices = [.. value];
    }

    /// Each index must be below the number of vertices; a count that is not a multiple of three
    /// leaves the last indices unused.
    public int[] Triangles
    {
        get => [.. _triangles];
        set => _triangles = [.. value];
    }

    internal ReadOnlySpan<Vector3> VertexSpan => _vertices;

    internal ReadOnlySpan<int> TriangleSpan => _triangles;
}
