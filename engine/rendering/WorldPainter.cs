using System.Buffers;

namespace Engine;

/// Paints the world as the main camera sees it: every live collider that has a renderer (on its
/// node, the nearest parent, or else a child) in that renderer's material colour, and every mesh
/// with a renderer on its node, while that renderer is enabled; what has neither shape nor
/// renderer is left out.
internal static class WorldPainter
{
    /// False, and nothing painted, when the world has no main camera.
    public static bool Paint(World world, Span<uint> pixels, int width, int height)
    {
        var camera = Camera.MainIn(world);
        if (camera == null) return false;
        var depth = ArrayPool<float>.Shared.Rent(width * height);
        try
        {
            var raster = new WorldRaster(pixels, depth.AsSpan(0, width * height), width, height, new WorldView(camera, width, height));
            raster.Clear(camera.BackgroundColor);
            foreach (var collider in world.Physics.Colliders)
            {
                // A node with a mesh shows its mesh, not its collider.
                if (!collider.IsLiveCollider || collider.GetComponent<MeshFilter>() != null) continue;
                var renderer = RendererOf(collider.Node);
                if (renderer == null || !renderer.Enabled) continue;
                ShapeTriangles.Draw(ref raster, collider.Shape, ColourOf(renderer));
            }
            foreach (var filter in world.FindAll<MeshFilter>())
            {
                var mesh = filter.Mesh;
                var renderer = filter.GetComponent<Renderer>();
                if (!mesh || renderer == null || !renderer.Enabled) continue;
                DrawMesh(ref raster, filter.Transform, mesh!, ColourOf(renderer));
            }
        }
        finally
        {
            ArrayPool<float>.Shared.Return(depth);
        }
        return true;
    }

    private static Renderer? RendererOf(Node node)
    {
        for (var t = node.Transform; t != null; t = t.Parent)
        {
            var own = t.Node.GetComponent<Renderer>();
            if (own != null) return own;
        }
        return node.GetComponentInChildren<Renderer>();
    }

    private static Color ColourOf(Renderer renderer)
    {
        var material = renderer.SharedMaterial;
        return material ? material!.Color : Color.white;
    }

    private static void DrawMesh(ref WorldRaster raster, Transform transform, Mesh mesh, Color colour)
    {
        var vertices = mesh.VertexSpan;
        var triangles = mesh.TriangleSpan;
        var placed = ArrayPool<Vector3>.Shared.Rent(vertices.Length);
        try
        {
            for (var i = 0; i < vertices.Length; i++) placed[i] = transform.TransformPoint(vertices[i]);
            for (var i = 0; i + 2 < triangles.Length; i += 3)
            {
                int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
                // A triangle naming a corner the mesh lacks is skipped rather than failing the picture.
                if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length) continue;
                raster.Triangle(placed[a], placed[b], placed[c], colour);
            }
        }
        finally
        {
            ArrayPool<Vector3>.Shared.Return(placed);
        }
    }
}
