namespace Engine;

/// Gives the renderer on its node a mesh to draw.
public sealed class MeshFilter : Component
{
    [Serialized] private Mesh? _mesh;

    internal MeshFilter()
    {
    }

    public Mesh? Mesh
    {
        get => _mesh;
        set => _mesh = value;
    }
}
