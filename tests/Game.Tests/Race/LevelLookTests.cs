/*
 * Judges rendered pictures of a race by measuring pixels and by reading the text dump that comes
 * with each screenshot. Colours are compared by contrast ratio: Luminance feeds Contrast, and Over
 * first blends a translucent colour with what lies behind it. Positions come from the dump, which
 * counts y from the bottom, while picture pixels count from the top, so Player and Around flip the
 * axis. Box and Colour depend on the field order of a dump line and must change along with it.
 * Screen sizes are set before the race starts.
 */
using Engine;
using SkiaSharp;

namespace Game.Tests.Race;

/// What a race looks like in its pictures, level by level: the track apart from the sky, the
/// player large in the lower part of the picture on tall and wide screens, a finish at the end
/// and HUD pills that read on whatever lies behind them.
[Collection(StaticStateCollection.Name)]
public sealed class LevelLookTests
{
    /// <summary>
    /// Relative luminance from 0 for black to 1 for white. The channels are made linear first,
    /// because sRGB bytes are not proportional to light, and the three weights add up to 1.
    /// </summary>
    private static double Luminance(SKColor c)
    {
        static double Linear(byte v)
        {
            var x = v / 255.0;
            // Dark values use the straight part of the sRGB curve: a byte of 10 is 0.0392 and is
            // divided, while 11 is 0.0431 and takes the power.
            return x <= 0.03928 ? x / 12.92 : Math.Pow((x + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Linear(c.Red) + 0.7152 * Linear(c.Green) + 0.0722 * Linear(c.Blue);
    }

    /// <summary>
    /// Runs from 1 for equal colours to 21 for black on white, 1.05 / 0.05. The order of the
    /// arguments does not matter.
    /// </summary>
    private static double Contrast(SKColor a, SKColor b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// The colour most pixels of the rows show.
    private static SKColor Commonest(SKBitmap picture, int fromRow, int toRow)
    {
        // Samples every third column, which is enough to find the main colour. The row range must
        // not be empty, since MaxBy throws when nothing was counted.
        var counts = new Dictionary<SKColor, int>();
        for (var y = fromRow; y < toRow; y++)
            for (var x = 0; x < picture.Width; x += 3)
                counts[picture.GetPixel(x, y)] = counts.GetValueOrDefault(picture.GetPixel(x, y)) + 1;
        return counts.MaxBy(pair => pair.Value).Key;
    }

    /// <summary>
    /// The caller owns both results and has to dispose of them.
    /// </summary>
    private static (ScreenShot Shot, SKBitmap Picture) Shoot()
    {
        var shot = ScreenCapture.Take();
        return (shot, SKBitmap.Decode(shot.EncodePng()));
    }

    [Fact]
    public void In_the_first_race_picture_of_every_level_the_track_stands_at_1_5_to_1_or_more_from_the_sky()
    {
        using var race = new RaceRig();
        race.World.Screen.Width = 720;
        race.World.Screen.Height = 1280;
        // Failures are gathered and not asserted at once, so one run names every level that falls
        // short.
        var failures = new List<string>();
        for (var level = 1; level <= LevelDesigner.LevelCount; level++)
        {
            race.StartRace(level);
            var (shot, picture) = Shoot();
            using (shot)
            using (picture)
            {
                // A pixel near the top left corner stands for the sky, and the commonest colour of
                // the lowest 15% of rows, 1088 to 1279 here, for the track.
                var sky = picture.GetPixel(4, 4);
                var track = Commonest(picture, picture.Height * 17 / 20, picture.Height);
                var ratio = Contrast(track, sky);
                if (ratio < 1.5) failures.Add($"level {level}: the track {track} on the sky {sky} at {ratio:0.00}:1");
            }
        }
        Assert.Empty(failures);
    }

    /// The player's box in a shot's dump: height and middle, both in parts of the picture's height from the top.
    private static (float Height, float Middle)? Player(ScreenShot shot)
    {
        var line = shot.Dump.Split('\n').FirstOrDefault(l => l.StartsWith("World \"Player\" ", StringComparison.Ordinal));
        // No line means the player was not drawn, which callers must tell apart from a box of size
        // zero.
        if (line == null) return null;
        var box = RacePictureTests.Drawn(line).Single();
        // With a picture 1280 high, a box at y 256 and 128 tall gives a height of 0.1 and a middle
        // of 1 - 320 / 1280 = 0.75, in the lower part.
        return ((float)box.H / shot.Height, 1f - (box.Y + box.H / 2f) / shot.Height);
    }

    /// <summary>
    /// The last number, despite its name, is the least median height accepted: 0.07 of 1280 is
    /// about 90 pixels.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 0.07f)]
    [InlineData(1080, 2400, 0.06f)]
    [InlineData(1440, 1080, 0.12f)]
    [InlineData(1920, 1080, 0.12f)]
    public void Through_a_race_the_camera_shows_the_player_large_in_the_lower_part_of_the_picture(int width, int height, float tallest)
    {
        using var race = new RaceRig();
        race.World.Screen.Width = width;
        race.World.Screen.Height = height;
        race.StartRace(3);
        race.Hold(true);
        var seen = new List<(float Height, float Middle)>();
        // Up to 40 looks half a second apart, 20 s of race, ending early once the player has
        // qualified.
        for (var look = 0; look < 40 && !race.Manager.rotate; look++)
        {
            race.StepFor(0.5f);
            using var shot = ScreenCapture.Take();
            if (Player(shot) is { } player) seen.Add(player);
        }

        // Pictures without the player were skipped, so this also demands that it is visible in at
        // least 30 of them.
        Assert.True(seen.Count >= 30, $"the player in {seen.Count} pictures");
        // The median keeps a few odd moments, such as a respawn, from deciding the result. Height
        // and middle are sorted separately and may come from different pictures.
        var middle = seen.Select(s => s.Middle).Order().ElementAt(seen.Count / 2);
        var size = seen.Select(s => s.Height).Order().ElementAt(seen.Count / 2);
        Assert.True(size >= tallest, $"the player is {size:P1} of the picture's height");
        Assert.InRange(middle, 0.58f, 0.9f);
    }

    [Fact]
    public void A_finish_line_crosses_the_track_where_the_runners_qualify_and_shows_as_the_player_reaches_the_finale()
    {
        using var race = new RaceRig();
        race.StartAlone();
        var finish = Node.Find("finish line")!.Transform;
        var climb = Node.Find("climb")!.Transform;
        // The third argument is a tolerance: the line may lie up to 1 unit from the climb.
        Assert.Equal(climb.Position.z, finish.Position.z, 1f);
        Assert.True(finish.LocalScale.x >= climb.LocalScale.x, "the line crosses every lane");

        Assert.True(race.StepUntil(() => race.Player.GetComponent<playerForce>()!.Enabled, 30f), "The player never reached the finale.");
        using var shot = ScreenCapture.Take();

        Assert.Contains(RacePictureTests.Drawn(shot.Dump), seen => seen.Name == "finish line");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Each_HUD_pill_stands_at_3_to_1_or_more_from_the_world_around_it(int level)
    {
        using var race = new RaceRig();
        race.World.Screen.Width = 720;
        race.World.Screen.Height = 1280;
        race.StartRace(level);
        race.Hold(true);
        race.StepFor(3f);
        var (shot, picture) = Shoot();
        using var _ = shot;
        using var __ = picture;

        var lines = shot.Dump.Split('\n');
        var worst = double.MaxValue;
        foreach (var pill in new[] { "levelPill", "distancePill", "livesPill" })
        {
            // A pill missing from the dump gives -1, and the test then ends in an exception, not
            // in a contrast message.
            var at = Array.FindIndex(lines, l => l.StartsWith($"Image \"{pill}\" ", StringComparison.Ordinal));
            // The pill's own colours: its rim and what lies on it, down to its text.
            var colours = lines.Skip(at).TakeWhile((l, i) => i == 0 || l.StartsWith("  Image ", StringComparison.Ordinal)).Select(Colour).ToList();
            var (x, y, w, h) = Box(lines[at]);
            foreach (var (px, py) in Around(x, y, w, h, picture.Height))
            {
                var behind = picture.GetPixel(px, py);
                // At each point the pill's best colour counts, since a light text can carry a dark
                // rim that blends in. The lowest of these results over all points and pills has to
                // reach 3.
                worst = Math.Min(worst, colours.Max(c => Contrast(Over(c, behind), behind)));
            }
        }
        Assert.True(worst >= 3.0, $"a pill stands at {worst:0.00}:1 from what lies around it");
    }

    // Points a few pixels outside a box of the dump ((0, 0) at the lower left), as picture pixels.
    private static IEnumerable<(int X, int Y)> Around(int x, int y, int w, int h, int height)
    {
        const int gap = 3;
        // Eleven points along the top and bottom edges and five along each side, 32 in all. For a
        // box at y 100, 40 high, in a picture of 1280 rows, the upper points lie in row 1279 - 143
        // = 1136.
        for (var i = 0; i <= 10; i++)
        {
            var px = x + w * i / 10;
            yield return (px, height - 1 - (y + h + gap));
            yield return (px, height - 1 - (y - gap));
        }
        for (var i = 0; i <= 4; i++)
        {
            var py = height - 1 - (y + h * i / 4);
            yield return (x - gap, py);
            yield return (x + w + gap, py);
        }
    }

    private static (int X, int Y, int W, int H) Box(string line)
    {
        // Skips past the second quote and the space after it, so indentation and the length of the
        // name do not matter. The fields that follow are position as x,y and size as WxH.
        var rest = line[(line.IndexOf('"', line.IndexOf('"') + 1) + 2)..].Split(' ');
        var at = rest[0].Split(',');
        var size = rest[1].Split('x');
        return (int.Parse(at[0]), int.Parse(at[1]), int.Parse(size[0]), int.Parse(size[1]));
    }

    private static (SKColor Colour, float Alpha) Colour(string line)
    {
        // The third field is # and six hex digits, with two more for alpha if present: 80 is 128 /
        // 255, about 0.5. Without them the colour is opaque.
        var hex = line[(line.IndexOf('"', line.IndexOf('"') + 1) + 2)..].Split(' ')[2];
        var colour = SKColor.Parse(hex[..7]);
        return (colour, hex.Length > 7 ? Convert.ToInt32(hex[7..9], 16) / 255f : 1f);
    }

    private static SKColor Over((SKColor Colour, float Alpha) top, SKColor below)
    {
        // Plain alpha blending per channel: white with alpha 128 / 255 over black gives 128.
        byte Mix(byte a, byte b) => (byte)MathF.Round(a * top.Alpha + b * (1f - top.Alpha));
        return new SKColor(Mix(top.Colour.Red, below.Red), Mix(top.Colour.Green, below.Green), Mix(top.Colour.Blue, below.Blue));
    }
}
