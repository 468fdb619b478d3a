/*
 * Checks that a screen shot carries a picture and a text dump which agree with the world and with
 * the separate Png and Dump calls. Eye sets up a square screen and a main camera at the origin
 * looking along z, and Box places coloured cubes before it. WorldLines parses the dump's world
 * lines, and the expected boxes come from perspective arithmetic with Focal.
 */
using System.Globalization;

namespace Engine.Tests;

/// A shot is the screen's picture and its dump at once; its dump also names the world's objects
/// the picture shows, where and in which colour.
[Collection(StaticStateCollection.Name)]
public sealed class ScreenShotTests
{
    private const int Side = 200;
    /// <summary>
    /// The focal length in pixels, 100 / tan 30° ≈ 173.2. It holds for a field of view of 60
    /// degrees, which Eye leaves at the camera's default.
    /// </summary>
    private static readonly float Focal = 0.5f * Side / MathF.Tan(MathF.PI / 6f);

    private static Node Box(string name, Vector3 at, float size, Color colour)
    {
        var node = new Node(name);
        node.Transform.Position = at;
        node.Transform.LocalScale = new Vector3(size, size, size);
        node.AddComponent<BoxCollider>();
        node.AddComponent<MeshRenderer>().SharedMaterial = new Material(name) { Color = colour };
        return node;
    }

    private static void Eye(WorldRig w)
    {
        w.World.Screen.Width = Side;
        w.World.Screen.Height = Side;
        new Node("eye") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
    }

    /// The world lines of a dump: name to box (x, y, width, height) and colour.
    private static Dictionary<string, (int X, int Y, int W, int H, string Colour)> WorldLines(string dump)
    {
        // Lines have the form World "name" x,y WxH colour. Adding a name twice throws, so an
        // object listed twice fails the test.
        var lines = new Dictionary<string, (int, int, int, int, string)>();
        foreach (var line in dump.Split('\n').Where(l => l.StartsWith("World ", StringComparison.Ordinal)))
        {
            var name = line.Split('"')[1];
            // Skips the closing quote and the space after it, which leaves three parts: position,
            // size and colour.
            var rest = line[(line.LastIndexOf('"') + 2)..].Split(' ');
            var at = rest[0].Split(',');
            var size = rest[1].Split('x');
            int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);
            lines.Add(name, (Int(at[0]), Int(at[1]), Int(size[0]), Int(size[1]), rest[2]));
        }
        return lines;
    }

    [Fact]
    public void The_dump_names_each_world_object_the_picture_shows_with_its_screen_box_and_colour()
    {
        using var w = new WorldRig();
        Eye(w);
        Box("near", new Vector3(0f, 0f, 5f), 2f, new Color(0.9f, 0.1f, 0.1f, 1f));
        Box("beside", new Vector3(3f, 2f, 10f), 2f, new Color(0.1f, 0.8f, 0.2f, 1f));
        // Wholly covered: at its front, 8.5 units away, the near box hides 2.125 units either side
        // of the middle, and this box needs 0.5.
        Box("hidden", new Vector3(0f, 0f, 9f), 1f, Color.white);
        Box("behind", new Vector3(0f, 0f, -5f), 2f, Color.white);
        // Inside the view, so only the disabled renderer keeps it out of the dump.
        Box("off", new Vector3(-3f, 0f, 10f), 2f, Color.white).GetComponent<MeshRenderer>()!.Enabled = false;

        using var shot = ScreenCapture.Take();

        var drawn = WorldLines(shot.Dump);
        Assert.Equal(["near", "beside"], drawn.Keys);
        // The near box's front face, 4 units away, spans a unit either side of the middle.
        var half = Focal / 4f;
        // With half at about 43.3 pixels, the box should run from about 56.7 to 143.3 both ways.
        var near = drawn["near"];
        Assert.InRange(near.X, 100f - half - 1f, 100f - half + 1f);
        Assert.InRange(near.Y, 100f - half - 1f, 100f - half + 1f);
        Assert.InRange(near.W, 2f * half - 2f, 2f * half + 1f);
        Assert.InRange(near.H, 2f * half - 2f, 2f * half + 1f);
        // The material's own colour without shading: 0.9 × 255 rounds to E6 and 0.1 × 255 to 1A.
        Assert.Equal("#E61A1A", near.Colour);
        // Up and to the right: (0, 0) is the picture's lower left, as for the canvas.
        var beside = drawn["beside"];
        // The front face is 9 units away with its right edge at x 4 and its top at y 3, so they
        // land near 177 and 157.7.
        Assert.InRange(beside.X + beside.W, 100f + 4f / 9f * Focal - 1f, 100f + 4f / 9f * Focal + 1f);
        Assert.InRange(beside.Y + beside.H, 100f + 3f / 9f * Focal - 1f, 100f + 3f / 9f * Focal + 1f);
        Assert.Equal("#1ACC33", beside.Colour);
    }

    [Fact]
    public async Task A_shot_is_the_screen_s_picture_and_dump_and_encodes_on_any_thread()
    {
        using var w = new WorldRig();
        Eye(w);
        Box("box", new Vector3(0f, 0f, 10f), 4f, Color.red);
        var canvas = UiScene.RootCanvas();
        UiScene.Element("Bar", canvas.Transform, Vector2.zero, new Vector2(1f, 0.5f), Vector2.zero).AddComponent<Image>().Color = Color.blue;

        using var shot = ScreenCapture.Take();
        // Encodes on a pool thread, so the shot must not depend on the thread that took it.
        var png = await Task.Run(shot.EncodePng);

        // The world was not stepped since the shot, so a fresh picture must match it byte for
        // byte.
        Assert.Equal(ScreenCapture.Png(), png);
        // Without its world lines, the shot's dump must equal the canvas dump exactly.
        var canvasLines = string.Join('\n', shot.Dump.Split('\n').Where(l => !l.StartsWith("World ", StringComparison.Ordinal)));
        Assert.Equal(ScreenCapture.Dump(), canvasLines);
        Assert.Contains("World \"box\"", shot.Dump);
    }
}
