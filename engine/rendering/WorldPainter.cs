using System.Buffers;

namespace Engine;

/// Paints the world as the main camera sees it: every live collider that has a renderer (on its
/// node, the nearest parent, or else a child) in that renderer's material colour, and every mesh
/// with a renderer on its node, while that renderer is enabled; what has neither shape nor
/// renderer is left out. What the camera sees is taken from the world first (Look, on the
/// world's thread); painting it needs the world no more.
internal static class WorldPainter
{
    /// Rows of a band: its depths and object numbers stay in the processor's cache.
    private const int BandRows = 32;

    /// Null when the world has no main camera. With objects, the scene names what each triangle shows.
    public static WorldScene? Look(World world, int width, int height, bool objects)
    {
        var camera = Camera.MainIn(world);
        if (camera == null) return null;
        var shown = objects ? new List<(string Name, Color Colour)>() : null;
        var triangles = new WorldTriangles(new WorldView(camera, width, height), width, height);
        try
        {
            Collect(world, triangles, shown);
        }
        catch
        {
            triangles.Dispose();
            throw;
        }
        return new WorldScene(triangles, WorldTriangles.Pack(camera.BackgroundColor, 1f), shown);
    }

    /// Fills the picture band after band; with sightings (and a scene that names its objects), the
    /// objects the picture shows are added to them, in the order they were drawn.
    public static void Paint(WorldScene scene, Span<uint> pixels, int width, int height, List<WorldSighting>? sightings)
    {
        var objects = sightings == null ? null : scene.Objects;
        var boxes = objects == null ? null : Unseen(objects.Count);
        var depth = ArrayPool<float>.Shared.Rent(width * BandRows);
        var numbers = objects == null ? null : ArrayPool<int>.Shared.Rent(width * BandRows);
        try
        {
            for (var top = 0; top < height; top += BandRows)
            {
                var raster = new WorldRaster(pixels, depth, numbers, width, top, Math.Min(height, top + BandRows));
                raster.Clear(scene.Background);
                raster.Fill(scene.Triangles.Items);
                if (boxes != null) raster.Boxes(boxes);
            }
        }
        finally
        {
            ArrayPool<float>.Shared.Return(depth);
            if (numbers != null) ArrayPool<int>.Shared.Return(numbers);
        }
        if (boxes != null) Sightings(boxes, objects!, height, sightings!);
    }

    /// Every drawn shape's triangles, numbered by the shape's place in the list of shown ones.
    private static void Collect(World world, WorldTriangles triangles, List<(string Name, Color Colour)>? shown)
    {
        foreach (var collider in world.Physics.Colliders)
        {
            // A node with a mesh shows its mesh, not its collider.
            if (!collider.IsLiveCollider || collider.GetComponent<MeshFilter>() != null) continue;
            var renderer = RendererOf(collider.Node);
            if (renderer == null || !renderer.Enabled) continue;
            var colour = ColourOf(renderer);
            Number(triangles, shown, collider.Node, colour);
            ShapeTriangles.Draw(triangles, collider.Shape, colour);
        }
        foreach (var filter in world.FindAll<MeshFilter>())
        {
            var mesh = filter.Mesh;
            var renderer = filter.GetComponent<Renderer>();
            if (!mesh || renderer == null || !renderer.Enabled) continue;
            var colour = ColourOf(renderer);
            Number(triangles, shown, filter.Node, colour);
            DrawMesh(triangles, filter.Transform, mesh!, colour);
        }
    }

    private static void Number(WorldTriangles triangles, List<(string Name, Color Colour)>? shown, Node node, Color colour)
    {
        if (shown == null) return;
        triangles.Object = shown.Count;
        shown.Add((node.Name, colour));
    }

    /// Four numbers per object, the left, top, right and bottom pixel it shows in: none yet.
    private static int[] Unseen(int count)
    {
        var boxes = new int[4 * count];
        for (var i = 0; i < count; i++)
        {
            boxes[4 * i] = boxes[4 * i + 1] = int.MaxValue;
            boxes[4 * i + 2] = boxes[4 * i + 3] = int.MinValue;
        }
        return boxes;
    }

    private static void Sightings(int[] boxes, List<(string Name, Color Colour)> objects, int height, List<WorldSighting> sightings)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var (left, top, right, bottom) = (boxes[4 * i], boxes[4 * i + 1], boxes[4 * i + 2], boxes[4 * i + 3]);
            if (left == int.MaxValue) continue;
            var (name, colour) = objects[i];
            sightings.Add(new WorldSighting(name, left, height - 1 - bottom, right - left + 1, bottom - top + 1, colour));
        }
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

    private static void DrawMesh(WorldTriangles triangles, Transform transform, Mesh mesh, Color colour)
    {
        var vertices = mesh.VertexSpan;
        var corners = mesh.TriangleSpan;
        var placed = ArrayPool<Vector3>.Shared.Rent(vertices.Length);
        try
        {
            for (var i = 0; i < vertices.Length; i++) placed[i] = transform.TransformPoint(vertices[i]);
            for (var i = 0; i + 2 < corners.Length; i += 3)
            {
                int a = corners[i], b = corners[i + 1], c = corners[i + 2];
                // A triangle naming a corner the mesh lacks is skipped rather than failing the picture.
                if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length) continue;
                triangles.Triangle(placed[a], placed[b], placed[c], colour);
            }
        }
        finally
        {
            ArrayPool<Vector3>.Shared.Return(placed);
        }
    }
}
