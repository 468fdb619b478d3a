namespace Engine;

/// The world as the main camera saw it at one moment, ready to be painted on any thread: its
/// triangles projected for the picture, the background, and, when asked for, the objects the
/// triangles belong to (name and colour), numbered as the triangles number them.
internal sealed class WorldScene(WorldTriangles triangles, uint background, List<(string Name, Color Colour)>? objects) : IDisposable
{
    public WorldTriangles Triangles { get; } = triangles;

    public uint Background { get; } = background;

    public List<(string Name, Color Colour)>? Objects { get; } = objects;

    public void Dispose() => Triangles.Dispose();
}
