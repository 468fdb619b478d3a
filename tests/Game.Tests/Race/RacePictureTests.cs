/*
 * Brings a race to a chosen moment, captures the screen and checks what the capture shows against
 * where things stand in the world. The pixel tests project a world point with InPicture, read the
 * decoded picture there and judge the colour with IsShadeOf. The dump tests parse the capture's
 * text with Drawn and look for names and boxes, and one test takes no picture but walks the
 * renderers of the game's levels. The helpers read the static main camera and screen size, so a
 * rig must be alive and its level stepped before they run.
 */
using Engine;
using SkiaSharp;

namespace Game.Tests.Race;

/// The pictures of a level show the race as the level's camera sees it, behind the HUD.
[Collection(StaticStateCollection.Name)]
public sealed class RacePictureTests
{
    /// Where the main camera's perspective puts a point in the picture, or null when it is out of view.
    private static (int X, int Y)? InPicture(Vector3 world)
    {
        // A main camera must exist by now; without one the next lines throw instead of returning
        // null.
        var camera = Camera.Main!;
        var t = camera.Transform;
        // The inverse rotation turns the offset into the camera's own axes: x to the right, y up,
        // z ahead.
        var v = Quaternion.Inverse(t.Rotation) * (world - t.Position);
        // Drops points behind the camera or closer than half a unit, which also keeps the
        // divisions by v.z away from zero.
        if (v.z <= 0.5f) return null;
        var (width, height) = (Screen.Width, Screen.Height);
        // The field of view is the full vertical angle in degrees, so dividing by 360 gives half
        // of it in radians. At 60 degrees and a height of 1920 the focal length is 960 / 0.577,
        // about 1663 pixels.
        var focal = 0.5f * height / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        // The height is subtracted because picture rows count downwards. With that focal length
        // and a width of 1080, a point 1 to the right and 10 ahead lands at 540 + 166, column 706.
        var (x, y) = ((int)(0.5f * width + focal * v.x / v.z), (int)(0.5f * height - focal * v.y / v.z));
        // The HUD's pills and bars take the top quarter.
        return x >= 10 && x < width - 10 && y >= height / 4 && y < height - 10 ? (x, y) : null;
    }

    /// The pixel is the colour under some light: each channel the same part of the colour's own.
    private static bool IsShadeOf(SKColor pixel, Color colour)
    {
        // The shade is read from the colour's strongest channel, where rounding to bytes weighs
        // least. For the colour (0.8, 0.4, 0.2) and the pixel (102, 51, 26) it is 0.4 / 0.8 = 0.5.
        // A black colour divides by zero and matches no pixel.
        var shade = colour.r >= colour.g && colour.r >= colour.b ? pixel.Red / 255f / colour.r
            : colour.g >= colour.b ? pixel.Green / 255f / colour.g : pixel.Blue / 255f / colour.b;
        // At 0.3 or less a pixel is too dark to count, and 1.01 leaves room for rounding. The
        // other channels must then fit the same shade within 0.02, about five steps of 255.
        return shade is > 0.3f and <= 1.01f
            && MathF.Abs(pixel.Red / 255f - colour.r * shade) < 0.02f
            && MathF.Abs(pixel.Green / 255f - colour.g * shade) < 0.02f
            && MathF.Abs(pixel.Blue / 255f - colour.b * shade) < 0.02f;
    }

    /// <summary>
    /// Takes the first skinned renderer under the runner; a runner without one, or without a
    /// material, throws here.
    /// </summary>
    private static Color ColourOf(Transform runner) => runner.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMaterial!.Color;

    /// <summary>
    /// TestLevels.Of gives its levels the same theme whatever their sections, so this holds for the
    /// tests here that start from one.
    /// </summary>
    private static Color Ground() => materialmanager.hexToColor(TestLevels.Of().Theme.Ground);

    /// <summary>
    /// Three upright screens and one wider than tall, since the field of view is vertical and the
    /// width decides what fits at the sides.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2400)]
    [InlineData(720, 1280)]
    [InlineData(1440, 1080)]
    public void As_the_race_starts_the_picture_shows_the_sky_the_track_and_every_runner_in_its_colour(int width, int height)
    {
        using var race = new RaceRig();
        // The size is set before the level loads, so the frames up to the capture all run with it.
        race.World.Screen.Width = width;
        race.World.Screen.Height = height;
        TestLevels.Start(race, TestLevels.Of());
        using var picture = SKBitmap.Decode(ScreenCapture.Png());

        var shown = new List<string>();
        foreach (var runner in race.Manager.playerList)
        {
            // The point one unit above the runner's position lies on its body. A runner out of
            // view is only skipped here; the count after the loop turns it into a failure.
            if (InPicture(runner.Position + Vector3.up) is not var (x, y)) continue;
            Assert.True(IsShadeOf(picture.GetPixel(x, y), ColourOf(runner)), $"{runner.Name} at {x},{y} is {picture.GetPixel(x, y)}");
            shown.Add(runner.Name);
        }
        // Lists the runners that were in view, so the missing one can be told from the message.
        Assert.True(shown.Count == race.Manager.playerList.Count, "runners in view: " + string.Join(", ", shown));

        // The track a few strides ahead, between the player's lane and the next.
        var player = race.Player.Transform.Position;
        // Two units to the side and six ahead of the player; Value throws if that point is out of
        // view.
        var (tx, ty) = InPicture(player + new Vector3(2f, 0f, 6f))!.Value;
        Assert.True(IsShadeOf(picture.GetPixel(tx, ty), Ground()), $"the track at {tx},{ty} is {picture.GetPixel(tx, ty)}");
        Color32 sky = materialmanager.hexToColor(TestLevels.Of().Theme.SkyTop);
        // The sky must match exactly, with no allowance for light. The pixel is in the middle
        // column, a quarter of the way down, where the rows reserved for the HUD end.
        Assert.Equal(new SKColor(sky.r, sky.g, sky.b), picture.GetPixel(Screen.Width / 2, Screen.Height / 4));
    }

    /// <summary>
    /// The race is loaded but StartGameMethod is not called, so the camera is still in its
    /// introduction shot.
    /// </summary>
    [Fact]
    public void Before_the_start_the_introduction_shot_shows_every_runner_on_the_start_line()
    {
        using var race = new RaceRig();
        TestLevels.Load(race, TestLevels.Of());
        race.Step();
        // The menu would otherwise cover the runners whose pixels are read.
        race.Ui.menuPanel.SetActive(false);
        using var picture = SKBitmap.Decode(ScreenCapture.Png());

        Assert.True(Camera.Main!.GetComponent<CameraFollow>()!.mainCamera);
        foreach (var runner in race.Manager.playerList)
        {
            // Value makes being in view part of the test: a runner outside the picture throws.
            var (x, y) = InPicture(runner.Position + Vector3.up)!.Value;
            Assert.True(IsShadeOf(picture.GetPixel(x, y), ColourOf(runner)), $"{runner.Name} at {x},{y} is {picture.GetPixel(x, y)}");
        }
    }

    [Fact]
    public void In_the_closing_shot_of_a_lost_race_the_picture_turns_to_the_player()
    {
        using var race = new RaceRig();
        TestLevels.Start(race, TestLevels.Of());
        // Puts the place counter one short of the number of runners, so the race is lost without
        // anyone having to finish. The second of frames that follows gives the camera time to
        // turn.
        race.Manager.winPos = race.Manager.playerList.Count - 1;
        race.StepFor(1f);
        // The failure panel's shade aside, the world behind it.
        race.Ui.failPanel.SetActive(false);
        using var picture = SKBitmap.Decode(ScreenCapture.Png());

        var (x, y) = InPicture(race.Player.Transform.Position)!.Value;
        // The camera aims at the player's position, so it projects to the centre; one pixel either
        // way covers the cut to whole numbers.
        Assert.InRange(x, Screen.Width / 2 - 1, Screen.Width / 2 + 1);
        Assert.InRange(y, Screen.Height / 2 - 1, Screen.Height / 2 + 1);
        // The colour is read one unit higher, on the body, as the position itself is at the
        // runner's feet.
        var body = InPicture(race.Player.Transform.Position + Vector3.up)!.Value;
        Assert.True(IsShadeOf(picture.GetPixel(body.X, body.Y), ColourOf(race.Player.Transform)), $"the player is {picture.GetPixel(body.X, body.Y)}");
    }

    [Fact]
    public void At_the_end_of_the_win_shot_the_picture_shows_the_winner_on_the_finish()
    {
        using var race = new RaceRig();
        race.StartAlone();
        // The two waits follow the order of the finale: the manager's rotate flag comes first, the
        // win panel at the end of the shot. Each has its own limit, so the message tells which
        // stage failed.
        Assert.True(race.StepUntil(() => race.Manager.rotate, 15f), "The player never qualified.");
        Assert.True(race.StepUntil(() => race.Ui.winPanel.ActiveSelf, 10f), "The win shot never ended.");
        // The panel's shade aside, the world behind it.
        race.Ui.winPanel.SetActive(false);
        using var picture = SKBitmap.Decode(ScreenCapture.Png());

        var (px, py) = InPicture(race.Player.Transform.Position + Vector3.up)!.Value;
        Assert.True(IsShadeOf(picture.GetPixel(px, py), ColourOf(race.Player.Transform)), $"the player at {px},{py} is {picture.GetPixel(px, py)}");
        var top = Node.Find("lastpos")!.Transform.Position;
        // Three units to the left of the node and six beyond it, beside the winner, so the ground
        // is read and not the runner.
        var (fx, fy) = InPicture(top + new Vector3(-3f, 0f, 6f))!.Value;
        Assert.True(IsShadeOf(picture.GetPixel(fx, fy), Ground()), $"the finish at {fx},{fy} is {picture.GetPixel(fx, fy)}");
    }

    /// The world lines of a shot's dump: name and box (x, y, width, height; (0, 0) at the lower left).
    internal static List<(string Name, int X, int Y, int W, int H)> Drawn(string dump) =>
        dump.Split('\n').Where(l => l.StartsWith("World ", StringComparison.Ordinal)).Select(line =>
        {
            // The text after the last quote and its space holds the position and the size. A line
            // such as World "crown" 120,340 30x20 gives crown, 120, 340, 30, 20.
            var rest = line[(line.LastIndexOf('"') + 2)..].Split(' ');
            var at = rest[0].Split(',');
            var size = rest[1].Split('x');
            int Int(string text) => int.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
            return (line.Split('"')[1], Int(at[0]), Int(at[1]), Int(size[0]), Int(size[1]));
        }).ToList();

    /// <summary>
    /// The start stretch is section 1 and the laser's run section 2, so crawl, crouch and ladder
    /// are 3, 4 and 5. The piece names in the picture test depend on this order.
    /// </summary>
    private static LevelDescription Scenery() => TestLevels.Of(
        new SectionDescription(SectionKind.Run, 30f, [new ObstacleDescription(ObstacleKind.Laser, 14f, 4f, 0.5f)], CameraChange: false),
        TestLevels.Mode(SectionKind.Crawl, 14f),
        TestLevels.Mode(SectionKind.Crouch, 14f),
        TestLevels.Mode(SectionKind.Ladder, 18f));

    [Fact]
    public void In_every_level_each_renderer_gives_its_look_to_a_shape_the_pictures_draw()
    {
        using var race = new RaceRig();
        // A collider takes the renderer on its node, else on the nearest parent, else on a child.
        static Renderer? RendererOf(Node node)
        {
            // Starts at the node itself and climbs; children are searched only when no ancestor
            // has a renderer.
            for (var t = node.Transform; t != null; t = t.Parent)
                if (t.GetComponent<Renderer>() is { } own) return own;
            return node.GetComponentInChildren<Renderer>();
        }
        var shapeless = new List<string>();
        for (var level = 1; level <= LevelDesigner.LevelCount; level++)
        {
            race.Load(level);
            var lookedAt = EngineObject.FindAll<Collider>().Select(c => RendererOf(c.Node)).Where(r => r != null).ToHashSet();
            foreach (var renderer in EngineObject.FindAll<Renderer>().Where(r => r.Enabled))
            {
                var mesh = renderer.GetComponent<MeshFilter>();
                // A renderer passes with a mesh of its own, or when some collider resolves to it
                // and so lends it a shape.
                if ((mesh && mesh!.Mesh) || lookedAt.Contains(renderer)) continue;
                shapeless.Add($"level {level}: {renderer.Name}");
            }
        }
        // The same piece can occur many times in a level, so repeated entries are reported once.
        Assert.Empty(shapeless.Distinct());
    }

    [Theory]
    [InlineData("crown")]
    [InlineData("emitter post")]
    [InlineData("section 3 Crawl roof")]
    [InlineData("section 4 Crouch bars")]
    [InlineData("section 5 Ladder wall")]
    [InlineData("figure")]
    [InlineData("fan 1")]
    public void Every_piece_the_level_builds_shows_in_the_picture_when_the_camera_looks_at_it(string name)
    {
        using var race = new RaceRig();
        race.World.Screen.Width = 400;
        race.World.Screen.Height = 400;
        TestLevels.Load(race, Scenery());
        race.Step();
        // With the HUD and the level's own cameras switched off, the camera added below is the one
        // that takes the picture.
        race.Ui.Node.SetActive(false);
        Node.Find("cameras")!.SetActive(false);
        var piece = Node.Find(name)!.Transform.Position;
        var eye = new Node("eye");
        // To the left of the piece, above it and before it, about 7.8 units away.
        eye.Transform.Position = piece + new Vector3(-4f, 3f, -6f);
        eye.Transform.Rotation = Quaternion.LookRotation(piece - eye.Transform.Position, Vector3.up);
        eye.AddComponent<Camera>().IsMain = true;

        using var shot = ScreenCapture.Take();

        // Looks only for the piece's name among the world lines of the dump; no pixel is read.
        Assert.Contains(Drawn(shot.Dump), seen => seen.Name == name);
    }

    [Fact]
    public void A_picture_of_the_race_names_the_crown_over_the_leader()
    {
        using var race = new RaceRig();
        TestLevels.Start(race, TestLevels.Of());
        race.Hold(true);
        race.StepFor(2f);

        using var shot = ScreenCapture.Take();

        var drawn = Drawn(shot.Dump);
        // The first slider's player is taken as the leader, and its name is the key into the dump.
        var leader = race.Ui.sliders[0].Player!.Name;
        var crown = Assert.Single(drawn, seen => seen.Name == "crown");
        var runner = Assert.Single(drawn, seen => seen.Name == leader);
        // The middle of the crown must lie within the runner's width.
        Assert.InRange(crown.X + crown.W / 2, runner.X, runner.X + runner.W);
        // Heights in the dump grow upwards, so the crown's lower edge must be above the middle of
        // the runner's box.
        Assert.True(crown.Y > runner.Y + runner.H / 2, $"the crown at {crown.Y} stands over {leader} at {runner.Y}+{runner.H}");
    }
}
