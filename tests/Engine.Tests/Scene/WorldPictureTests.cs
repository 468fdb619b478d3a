/*
 * Checks the drawn world by decoding a screen picture and looking at single pixels. A test places
 * a camera with Eye, adds shapes with Box or Painted, and calls Picture, which sizes the screen
 * and takes the shot. The pixels to look at are worked out from the focal length, half the picture
 * height divided by the tangent of half the field of view. AssertShows accepts lit shades of a
 * material's colour, while AssertSky wants the exact background, so the two tell a drawn surface
 * from an empty place.
 */
using SkiaSharp;

namespace Engine.Tests;

/// Pictures of the screen show the world as the main camera sees it, behind the canvases.
[Collection(StaticStateCollection.Name)]
public sealed class WorldPictureTests
{
    private const int Side = 200;
    private static readonly Color Sky = new(0.5f, 0.7f, 0.9f, 1f);
    private static readonly Color Red = new(0.9f, 0.1f, 0.1f, 1f);
    private static readonly Color Green = new(0.1f, 0.8f, 0.2f, 1f);
    private static readonly Color Gold = new(1f, 0.8f, 0f, 1f);

    private static Camera Eye(Vector3 position, Vector3 euler, float fieldOfView = 60f)
    {
        // The tag makes this the main camera, the one the picture is taken through.
        var node = new Node("eye") { Tag = Camera.MainCameraTag };
        node.Transform.Position = position;
        node.Transform.Rotation = Quaternion.Euler(euler);
        var camera = node.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        // AssertSky compares pixels with this colour, so a camera made without it would break
        // those checks.
        camera.BackgroundColor = Sky;
        return camera;
    }

    private static Node Painted(Node node, Color colour)
    {
        node.AddComponent<MeshRenderer>().SharedMaterial = new Material(node.Name) { Color = colour };
        return node;
    }

    /// A box whose scale is its size.
    private static Node Box(Vector3 at, Vector3 size, Color colour)
    {
        var node = new Node("box");
        node.Transform.Position = at;
        node.Transform.LocalScale = size;
        node.AddComponent<BoxCollider>();
        return Painted(node, colour);
    }

    private static SKBitmap Picture(WorldRig w, int width = Side, int height = Side)
    {
        // The screen size decides the picture size, so it must be set before the shot. The caller
        // owns the returned bitmap and disposes it.
        w.World.Screen.Width = width;
        w.World.Screen.Height = height;
        return SKBitmap.Decode(ScreenCapture.Png());
    }

    /// The part of the material's colour that the light left on a pixel, or NaN when the pixel is
    /// not that colour at all.
    private static float ShadeOf(SKColor pixel, Color colour)
    {
        float[] shown = [pixel.Red / 255f, pixel.Green / 255f, pixel.Blue / 255f];
        float[] own = [colour.r, colour.g, colour.b];
        // The strongest channel gives the most exact ratio and avoids dividing by a zero channel,
        // such as the blue of Gold.
        var brightest = Array.IndexOf(own, own.Max());
        var shade = shown[brightest] / own[brightest];
        // The other channels must have dimmed by the same ratio, within three steps of 255. A Sky
        // pixel tested against Red gives a ratio of 0.5 / 0.9 ≈ 0.56, which would put green at
        // 0.06 where 0.7 is shown, so the answer is NaN.
        for (var i = 0; i < 3; i++)
            if (MathF.Abs(shown[i] - own[i] * shade) > 3f / 255f) return float.NaN;
        return shade;
    }

    private static void AssertShows(Color colour, SKColor pixel, string where)
    {
        var shade = ShadeOf(pixel, colour);
        // NaN fails both comparisons, so a wrong colour is refused along with one that is too
        // dark. The small excess over 1 leaves room for rounding.
        Assert.True(shade is > 0.3f and <= 1.001f, $"{where}: {pixel} is not a shade of {colour}");
    }

    private static void AssertSky(SKColor pixel, string where)
    {
        // Converted to bytes for an exact comparison: the background takes no light and must come
        // out opaque.
        Color32 sky = Sky;
        Assert.True(pixel == new SKColor(sky.r, sky.g, sky.b), $"{where}: {pixel} is not the background");
    }

    [Theory]
    // field of view, distance to the box's centre, picture width
    [InlineData(60f, 10f, Side)]
    [InlineData(90f, 10f, Side)]
    [InlineData(60f, 5f, Side)]
    [InlineData(60f, 10f, 300)]
    public void A_shape_stands_where_the_camera_s_perspective_puts_it(float fieldOfView, float distance, int width)
    {
        using var w = new WorldRig();
        Eye(Vector3.zero, Vector3.zero, fieldOfView);
        Box(new Vector3(0f, 0f, distance), new Vector3(2f, 2f, 2f), Red);

        using var picture = Picture(w, width);

        // The front face, one unit nearer than the centre, spans one unit either way.
        var focal = 0.5f * Side / MathF.Tan(fieldOfView * MathF.PI / 360f);
        // For 60 degrees and a distance of 10 this is 173.2 / 9 ≈ 19.2 pixels; at a distance of 5
        // it is about 43.3.
        var half = focal / (distance - 1f);
        int cx = width / 2, cy = Side / 2;
        AssertShows(Red, picture.GetPixel(cx, cy), "centre");
        // Samples are taken two pixels inside and two outside the edge, so rounding at the edge
        // itself cannot decide the result.
        AssertShows(Red, picture.GetPixel(cx + (int)(half - 2f), cy), "inside the right edge");
        // Bitmap rows count downward, so the top edge is at a smaller y.
        AssertShows(Red, picture.GetPixel(cx, cy - (int)(half - 2f)), "inside the top edge");
        AssertSky(picture.GetPixel(cx + (int)(half + 2f), cy), "outside the right edge");
        AssertSky(picture.GetPixel(cx, cy - (int)(half + 2f)), "outside the top edge");
        AssertSky(picture.GetPixel(1, 1), "corner");
    }

    [Theory]
    // camera position, camera turn (degrees), picture point in parts of its size -> the box shows there
    [InlineData(0f, 0f, -10f, 0f, 0f, 0.5f, 0.5f, true)]
    [InlineData(0f, 0f, -10f, 0f, 180f, 0.5f, 0.5f, false)]
    [InlineData(0f, 10f, 0f, 90f, 0f, 0.5f, 0.5f, true)]
    [InlineData(10f, 0f, 0f, 0f, -90f, 0.5f, 0.5f, true)]
    // Turned 20 degrees to the left, the box lies right of the middle.
    [InlineData(0f, 0f, -10f, 0f, -20f, 0.5f, 0.5f, false)]
    [InlineData(0f, 0f, -10f, 0f, -20f, 0.8f, 0.5f, true)]
    public void The_camera_s_position_and_rotation_decide_what_it_sees(
        float x, float y, float z, float pitch, float yaw, float u, float v, bool seen)
    {
        using var w = new WorldRig();
        Eye(new Vector3(x, y, z), new Vector3(pitch, yaw, 0f));
        Box(Vector3.zero, new Vector3(2f, 2f, 2f), Red);

        using var picture = Picture(w);

        // Turned by -20 degrees, the camera has the box's centre about 173.2 × tan 20° ≈ 63 pixels
        // right of the middle, near x 163. The part 0.8 looks at pixel 160, and 0.5 looks past the
        // box.
        var pixel = picture.GetPixel((int)(u * Side), (int)(v * Side));
        if (seen) AssertShows(Red, pixel, "the box");
        else AssertSky(pixel, "beside the box");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Nearer_shapes_hide_farther_ones_whatever_order_they_came_in(bool nearerFirst)
    {
        using var w = new WorldRig();
        Eye(Vector3.zero, Vector3.zero);
        // Local functions let both cases build the same two shapes and differ only in the order of
        // creation.
        Node Ball()
        {
            var ball = new Node("ball");
            ball.Transform.Position = new Vector3(0f, 0f, 5f);
            ball.AddComponent<SphereCollider>().Radius = 1f;
            return Painted(ball, Green);
        }
        Node Wall() => Box(new Vector3(0f, 0f, 10f), new Vector3(6f, 6f, 1f), Red);
        if (nearerFirst)
        {
            Ball();
            Wall();
        }
        else
        {
            Wall();
            Ball();
        }

        using var picture = Picture(w);

        // The ball's outline lies 36 pixels from the middle, the wall's 54.
        AssertShows(Green, picture.GetPixel(100, 100), "the ball");
        // 30 pixels out is still inside the ball but well off its centre, so the whole disc must
        // hide the wall.
        AssertShows(Green, picture.GetPixel(130, 100), "the ball's side");
        AssertShows(Red, picture.GetPixel(142, 100), "the wall beside the ball");
        AssertSky(picture.GetPixel(158, 100), "beyond the wall");
    }

    [Theory]
    // collider, where its renderer is
    [InlineData("box", "node")]
    [InlineData("sphere", "node")]
    [InlineData("capsule", "node")]
    [InlineData("sphere", "parent")]
    [InlineData("capsule", "child")]
    public void A_collider_is_drawn_in_the_colour_of_its_own_renderer_or_the_nearest_one(string shape, string rendererOn)
    {
        using var w = new WorldRig();
        Eye(Vector3.zero, Vector3.zero);
        var node = new Node("runner");
        node.Transform.Position = new Vector3(0f, 0f, 10f);
        switch (shape)
        {
            // The box and the sphere reach 0.5 units up from the node and the capsule 2, which the
            // second sample below tells apart.
            case "box": node.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f); break;
            case "sphere": node.AddComponent<SphereCollider>().Radius = 0.5f; break;
            case "capsule":
                var capsule = node.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.5f;
                capsule.Height = 4f;
                break;
        }
        // Chooses the node that gets the renderer; "node" falls to the default and puts it beside
        // the collider.
        var painted = rendererOn switch
        {
            "parent" => new Node("parent"),
            "child" => new Node("body"),
            _ => node,
        };
        // The parent stands at the origin, so the shape stays 10 units in front of the camera.
        if (rendererOn == "parent") node.Transform.SetParent(painted.Transform);
        // Without keeping its world position, the child moves onto the node and does not stay at
        // the origin.
        if (rendererOn == "child") painted.Transform.SetParent(node.Transform, keepWorldPosition: false);
        Painted(painted, Gold);

        using var picture = Picture(w);

        AssertShows(Gold, picture.GetPixel(100, 100), "the middle");
        // 1.5 units above the middle, 26 pixels up: only the capsule reaches there.
        var above = picture.GetPixel(100, 74);
        if (shape == "capsule") AssertShows(Gold, above, "the capsule's upper part");
        else AssertSky(above, "above the " + shape);
    }

    [Fact]
    public void What_has_no_shape_or_no_renderer_is_left_out()
    {
        using var w = new WorldRig();
        Eye(Vector3.zero, Vector3.zero);
        // Left to right across the view, each a unit box 10 units away.
        Node At(string name, float x)
        {
            var node = new Node(name);
            node.Transform.Position = new Vector3(x, 0f, 10f);
            return node;
        }
        // A renderer with neither a collider nor a mesh has no shape to draw.
        Painted(At("renderer alone", -4f), Red);
        // A trigger collider with no renderer on it or near it.
        var zone = At("trigger zone", -2f).AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        // Enabled belongs to the collider here: the renderer stays on, but a disabled collider
        // gives it no shape.
        Painted(At("switched off", 0f), Red).AddComponent<BoxCollider>().Enabled = false;
        // Has both a shape and a renderer, but sits on an inactive node.
        var hidden = Painted(At("hidden", 2f), Red);
        hidden.AddComponent<BoxCollider>();
        hidden.SetActive(false);
        At("mesh without renderer", 4f).AddComponent<MeshFilter>().Mesh = Panel(1f);
        // The control: it proves that the picture shows shapes at all, since an empty picture
        // would pass the sky checks below.
        Box(new Vector3(0f, 3f, 10f), Vector3.one, Red);

        using var picture = Picture(w);

        // The box's centre is 3 units up at a distance of 10, so 0.3 × 173.2 gives 51 whole pixels
        // above the middle.
        AssertShows(Red, picture.GetPixel(100, 100 - (int)(0.3f * 0.5f * Side / MathF.Tan(MathF.PI / 6f))), "the box with both");

        var focal = 0.5f * Side / MathF.Tan(MathF.PI / 6f);
        // The same projection finds where each left-out node would stand: x -4 lands on pixel 31
        // and x 4 on pixel 169.
        foreach (var x in new[] { -4f, -2f, 0f, 2f, 4f })
            AssertSky(picture.GetPixel(100 + (int)(x / 10f * focal), 100), $"at x {x}");
    }

    [Theory]
    [InlineData("mesh")]
    [InlineData("collider")]
    [InlineData("child's collider")]
    public void A_switched_off_renderer_draws_nothing(string shape)
    {
        using var w = new WorldRig();
        Eye(Vector3.zero, Vector3.zero);
        var node = new Node("post");
        node.Transform.Position = new Vector3(0f, 0f, 10f);
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("post") { Color = Red };
        switch (shape)
        {
            // The panel's front faces back along z, towards the camera, so it is visible while the
            // renderer is on.
            case "mesh": node.AddComponent<MeshFilter>().Mesh = Panel(1f); break;
            case "collider": node.AddComponent<BoxCollider>().Size = Vector3.one; break;
            // The collider sits on a child and takes its colour from the renderer on the parent,
            // so switching that off must hide the child's shape too.
            default:
                var child = new Node("part");
                child.Transform.SetParent(node.Transform, keepWorldPosition: false);
                child.AddComponent<BoxCollider>().Size = Vector3.one;
                break;
        }
        // Shows first that the shape is drawn; without this, the sky found afterwards would prove
        // nothing.
        using (var on = Picture(w)) AssertShows(Red, on.GetPixel(100, 100), "switched on");

        // No step follows, so the next picture must read the renderer's state when it is taken.
        renderer.Enabled = false;

        using var off = Picture(w);
        AssertSky(off.GetPixel(100, 100), "switched off");
    }

    /// A square of the given half size in the node's x-y plane, facing back along z.
    private static Mesh Panel(float half) => new("panel")
    {
        Vertices = [new(-half, -half, 0f), new(-half, half, 0f), new(half, half, 0f), new(half, -half, 0f)],
        Triangles = [0, 1, 2, 0, 2, 3],
    };

    /// A square of the given half size in the node's x-z plane, facing up.
    private static Mesh Quad(float half) => new("quad")
    {
        Vertices = [new(-half, 0f, -half), new(-half, 0f, half), new(half, 0f, half), new(half, 0f, -half)],
        Triangles = [0, 1, 2, 0, 2, 3],
    };

    [Theory]
    [InlineData(1f, true)]
    [InlineData(-1f, false)]
    public void A_mesh_is_drawn_from_its_front_even_where_it_passes_beside_and_behind_the_camera(float height, bool fromAbove)
    {
        using var w = new WorldRig();
        Eye(new Vector3(0f, height, 0f), Vector3.zero);
        var floor = new Node("floor");
        // The ground reaches 500 units each way from below or above the camera, so its two
        // triangles have corners behind the viewer and must be cut there, not dropped or projected
        // as they are.
        floor.AddComponent<MeshFilter>().Mesh = Quad(500f);
        Painted(floor, Green);

        using var picture = Picture(w);

        // Level with the ground, the camera sees it below the horizon across the whole width.
        AssertSky(picture.GetPixel(100, 60), "above the horizon");
        // Near points at the bottom and the sides: row 190 is 90 pixels under the horizon, so it
        // shows ground about 173.2 / 90 ≈ 1.9 units ahead.
        foreach (var (x, y) in new[] { (100, 190), (2, 150), (197, 198) })
        {
            var pixel = picture.GetPixel(x, y);
            // From below, the camera faces the back of the mesh, which is not drawn, so the sky
            // shows through.
            if (fromAbove) AssertShows(Green, pixel, $"the ground at {x},{y}");
            else AssertSky(pixel, $"under the ground at {x},{y}");
        }
    }

    [Fact]
    public void A_tile_laid_flush_into_a_slope_shows_whole()
    {
        using var w = new WorldRig();
        // The slope and the tile share this turn, which keeps their tops parallel.
        var tilt = Quaternion.Euler(-25f, 0f, 0f);
        var slope = Box(new Vector3(0f, 0f, 10f), new Vector3(10f, 1f, 10f), Green);
        slope.Transform.Rotation = tilt;
        // Its top in the slope's top: the later of two surfaces in one place shows.
        var tile = Box(new Vector3(0f, 0f, 10f) + tilt * new Vector3(0f, 0.4f, 0f), new Vector3(3f, 0.2f, 3f), Red);
        tile.Transform.Rotation = tilt;
        var eye = Eye(new Vector3(0f, 9f, 2f), new Vector3(40f, 0f, 0f));

        using var picture = Picture(w);

        var focal = 0.5f * Side / MathF.Tan(MathF.PI / 6f);
        var inverse = Quaternion.Inverse(eye.Transform.Rotation);
        // Eleven points per axis from -1.3 to 1.3, inside the tile's half size of 1.5. The limit
        // of 1.31 keeps the last point when the added steps drift by a rounding error.
        for (var u = -1.3f; u <= 1.31f; u += 0.26f)
        {
            for (var v = -1.3f; v <= 1.31f; v += 0.26f)
            {
                // Takes a point on the tile's top, at height 0.5, into the world by the tilt, then
                // into the camera's own axes by the inverse of its rotation.
                var view = inverse * (new Vector3(0f, 0f, 10f) + tilt * new Vector3(u, 0.5f, v) - eye.Transform.Position);
                // Dividing by the depth gives the perspective. The y part is subtracted because
                // bitmap rows count downward.
                var (x, y) = ((int)(100f + focal * view.x / view.z), (int)(100f - focal * view.y / view.z));
                AssertShows(Red, picture.GetPixel(x, y), $"the tile at {u:0.00},{v:0.00}");
            }
        }
    }

    [Fact]
    public void Faces_turned_differently_take_the_light_differently()
    {
        using var w = new WorldRig();
        // From above and to the left of a box: its top, front and left side all show.
        Eye(new Vector3(-6f, 6f, -6f), new Vector3(35.26f, 45f, 0f));
        // Centred on the origin, which the camera looks straight at: 35.26 degrees down and 45 to
        // the side is the direction from (-6, 6, -6) to it.
        Box(Vector3.zero, new Vector3(2f, 2f, 2f), Red);

        using var picture = Picture(w);

        // The box's nearest corner is at the middle of the picture: the top lies above it, the
        // left side to its lower left and the front to its lower right.
        var top = ShadeOf(picture.GetPixel(100, 88), Red);
        var left = ShadeOf(picture.GetPixel(88, 110), Red);
        var front = ShadeOf(picture.GetPixel(112, 110), Red);
        Assert.All(new[] { top, left, front }, shade => Assert.InRange(shade, 0.3f, 1.001f));
        // Rounded to hundredths, the three shades must all differ; two faces lit alike would leave
        // fewer than three.
        Assert.Equal(3, new[] { top, left, front }.Select(s => MathF.Round(s, 2)).Distinct().Count());
    }

    [Fact]
    public void The_canvases_are_drawn_over_the_world()
    {
        using var w = new WorldRig();
        w.World.Screen.Width = Side;
        w.World.Screen.Height = Side;
        Eye(Vector3.zero, Vector3.zero);
        Box(new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 4f), Red);
        var canvas = UiScene.RootCanvas();
        UiScene.Element("Bar", canvas.Transform, Vector2.zero, new Vector2(1f, 0.5f), Vector2.zero).AddComponent<Image>().Color = Gold;

        using var picture = Picture(w);

        // A canvas colour is not shaded, so the bytes must match exactly: 1, 0.8 and 0 times 255
        // are FF, CC and 00.
        Assert.Equal(new SKColor(0xFF, 0xCC, 0x00), picture.GetPixel(100, 150));
        // The box's front, 8 units away, spans about 43 pixels either side of the middle, so row
        // 90 lies on it.
        AssertShows(Red, picture.GetPixel(100, 90), "the box above the bar");
    }
}
