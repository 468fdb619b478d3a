using System.Buffers;

namespace Engine;

/// Paints the world as the main camera sees it: every live collider that has a renderer (on its
/// node, the nearest parent, or else a child) in that renderer's material colour, and every mesh
/// with a renderer on its node, while that renderer is enabled; what has neither shape nor
/// renderer is left out. A tall picture is filled in bands side by side.
internal static class WorldPainter
{
    /// Rows a band of the picture takes at least, so a small picture is not cut up for nothing.
    private const int BandRows = 64;
    private const int MostBands = 8;

    /// False, and nothing painted, when the world has no main camera. With sightings, the objects
    /// the picture shows are added to it, in the order they were drawn.
    public static bool Paint(World world, uint[] pixels, int width, int height, List<WorldSighting>? sightings = null)
    {
        var camera = Camera.MainIn(world);
        if (camera == null) return false;
        var shown = sightings == null ? null : new List<(Node Node, Color Colour)>();
        using var triangles = new WorldTriangles(new WorldView(camera, width, height), width, height);
        Collect(world, triangles, shown);
        var size = width * height;
        var depth = ArrayPool<float>.Shared.Rent(size);
        var objects = shown == null ? null : ArrayPool<int>.Shared.Rent(size);
        try
        {
            var background = WorldTriangles.Pack(camera.BackgroundColor, 1f);
            var bands = Math.Clamp(height / BandRows, 1, Math.Min(MostBands, Environment.ProcessorCount));
            var boxes = shown == null ? null : new int[bands][];
            void Band(int band)
            {
                var (top, bottom) = (band * height / bands, (band + 1) * height / bands);
                var raster = new WorldRaster(pixels.AsSpan(0, size), depth.AsSpan(0, size), objects == null ? default : objects.AsSpan(0, size), width, top, bottom);
                raster.Clear(background);
                raster.Fill(triangles.Items);
                if (boxes != null) boxes[band] = Boxes(objects!, width, top, bottom, shown!.Count);
            }
            if (bands == 1) Band(0);
            else Parallel.For(0, bands, Band);
            if (boxes != null) Sightings(boxes, shown!, height, sightings!);
        }
        finally
        {
            ArrayPool<float>.Shared.Return(depth);
            if (objects != null) ArrayPool<int>.Shared.Return(objects);
        }
        return true;
    }

    /// Every drawn shape's triangles, numbered by the shape's place in the list of shown ones.
    private static void Collect(World world, WorldTriangles triangles, List<(Node Node, Color Colour)>? shown)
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

    private static void Number(WorldTriangles triangles, List<(Node Node, Color Colour)>? shown, Node node, Color colour)
    {
        if (shown == null) return;
        triangles.Object = shown.Count;
        shown.Add((node, colour));
    }

    /// Per object of the band: the left, top, right and bottom pixel it shows in, left at
    /// int.MaxValue when it shows in none.
    private static int[] Boxes(int[] objects, int width, int top, int bottom, int count)
    {
        var boxes = new int[4 * count];
        for (var i = 0; i < count; i++)
        {
            boxes[4 * i] = boxes[4 * i + 1] = int.MaxValue;
            boxes[4 * i + 2] = boxes[4 * i + 3] = int.MinValue;
        }
        for (var y = top; y < bottom; y++)
        {
            var row = objects.AsSpan(y * width, width);
            for (var x = 0; x < row.Length; x++)
            {
                var id = row[x];
                if (id == WorldRaster.Nothing) continue;
                var box = boxes.AsSpan(4 * id, 4);
                if (x < box[0]) box[0] = x;
                if (y < box[1]) box[1] = y;
                if (x > box[2]) box[2] = x;
                if (y > box[3]) box[3] = y;
            }
        }
        return boxes;
    }

    private static void Sightings(int[][] boxes, List<(Node Node, Color Colour)> shown, int height, List<WorldSighting> sightings)
    {
        for (var i = 0; i < shown.Count; i++)
        {
            int left = int.MaxValue, top = int.MaxValue, right = int.MinValue, bottom = int.MinValue;
            foreach (var band in boxes)
            {
                left = Math.Min(left, band[4 * i]);
                top = Math.Min(top, band[4 * i + 1]);
                right = Math.Max(right, band[4 * i + 2]);
                bottom = Math.Max(bottom, band[4 * i + 3]);
            }
            if (left == int.MaxValue) continue;
            var (node, colour) = shown[i];
            sightings.Add(new WorldSighting(node.Name, left, height - 1 - bottom, right - left + 1, bottom - top + 1, colour));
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
