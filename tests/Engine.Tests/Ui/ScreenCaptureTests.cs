/*
 * Checks the two views ScreenCapture gives of the current UI: Dump, a text line per visible
 * graphic, and Png, a picture that is decoded with SkiaSharp and sampled pixel by pixel. Each test
 * opens a WorldRig, builds its scene through UiScene and only then captures, so expected numbers
 * follow from the 1080x1920 canvas and the sizes set in the scene. Screen y counts up from the
 * bottom and picture rows count down from the top, so tests that compare the two flip y. Near and
 * Grown supply the tolerance for colours and for rectangles.
 */
using System.Globalization;
using SkiaSharp;

namespace Engine.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class ScreenCaptureTests
{
    private static readonly Color Navy = new(0.1f, 0.15f, 0.3f, 1f);
    private static readonly Color Gold = new(1f, 0.8f, 0f, 1f);

    /// A navy panel with a title, a column of three rows in a scroll view that shows two and a half
    /// of them, a half-faded pair of buttons (one off) and a few things that show nothing.
    private static void Build()
    {
        var canvas = UiScene.RootCanvas();
        var panel = UiScene.Centered("Panel", canvas.Transform, 600f, 800f);
        panel.AddComponent<Image>().Color = Navy;
        var title = UiScene.Element("Title", panel, new Vector2(0f, 1f), Vector2.one, new Vector2(0f, 100f));
        title.Pivot = new Vector2(0.5f, 1f);
        var label = title.AddComponent<Label>();
        label.Text = "<b>Quests</b>";
        label.FontSize = 48f;
        label.Alignment = Alignment.MiddleCenter;
        label.Color = Gold;

        // The view is centred in the panel and spans 290..790 by 835..1085. Three rows of 100 need
        // 300 of its 250, so Row2, laid out at 785..885, keeps only its upper 50 inside.
        var view = UiScene.Centered("List", panel, 500f, 250f);
        view.AddComponent<ScrollView>().Content = view;
        view.AddComponent<VerticalLayoutGroup>().Spacing = 0f;
        for (var i = 0; i < 3; i++)
        {
            var row = UiScene.Centered("Row" + i, view, 500f, 100f);
            row.AddComponent<Image>().FillAmount = i == 0 ? 0.4f : 1f;
        }

        // Anchored to the middle of the panel's lower edge at y 560 and raised by 100, the group
        // is centred at 540,660. Its 500 width is used up by 240 + 20 + 240, which puts Ok at x
        // 290 and No at x 550.
        var buttons = UiScene.Element("Buttons", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(500f, 100f), new Vector2(0f, 100f));
        buttons.AddComponent<CanvasGroup>().Alpha = 0.5f;
        buttons.AddComponent<HorizontalLayoutGroup>().Spacing = 20f;
        var ok = UiScene.Centered("Ok", buttons, 240f, 100f);
        ok.AddComponent<Image>().Sprite = new Sprite("button");
        ok.AddComponent<Button>();
        var no = UiScene.Centered("No", buttons, 240f, 100f);
        no.AddComponent<Image>();
        no.AddComponent<Button>().Interactable = false;

        // Three ways to show nothing: an inactive node, a fully transparent colour and a label
        // without text. None of them may get a line in the dump.
        UiScene.Centered("Hidden", panel, 50f, 50f).AddComponent<Image>().Node.SetActive(false);
        UiScene.Centered("Clear", panel, 50f, 50f).AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        UiScene.Centered("Empty", panel, 50f, 50f).AddComponent<Label>();
    }

    [Fact]
    public void The_dump_lists_each_visible_graphic_in_drawing_order_with_its_clipped_rectangle_and_looks()
    {
        using var w = new WorldRig();
        Build();

        // List and Buttons carry no graphic, so they get no line of their own, yet their clipping
        // and alpha show on their children. A partial fill is named separately and leaves the
        // rectangle at its full 500x100. The blank last line stands for the newline that ends the
        // dump, and the Replace makes the literal independent of the line endings this source was
        // saved with.
        Assert.Equal(
            """
            screen 1080x1920
            Image "Panel" 240,560 600x800 #1A264C
              Label "Title" 240,1260 600x100 #FFCC00 "Quests" 48 MiddleCenter
              Image "Row0" 290,985 500x100 #FFFFFF fill 0.40
              Image "Row1" 290,885 500x100 #FFFFFF
              Image "Row2" 290,835 500x50 clipped #FFFFFF
              Image "Ok" 290,610 240x100 #FFFFFF alpha 0.50 picture "button" button
              Image "No" 550,610 240x100 #FFFFFF alpha 0.50 button off

            """.Replace("\r\n", "\n"),
            ScreenCapture.Dump());
    }

    [Fact]
    public void The_picture_has_the_screen_s_size_and_shows_colours_fills_clipping_alpha_and_text_in_the_shipped_font()
    {
        using var w = new WorldRig();
        w.World.Screen.Width = 1080;
        w.World.Screen.Height = 1920;
        Build();

        using var bitmap = SKBitmap.Decode(ScreenCapture.Png());
        // Picture rows go down from the top; screen y goes up from the bottom.
        SKColor At(float x, float y) => bitmap.GetPixel((int)x, 1920 - 1 - (int)y);

        Assert.Equal((1080, 1920), (bitmap.Width, bitmap.Height));
        // Just inside the panel's lower left corner at 240,560, away from everything placed on it.
        Assert.Equal(new SKColor(0x1A, 0x26, 0x4C), At(250f, 570f));
        // Row0 is filled to 0.4 of its 500 width, so white runs from x 290 to 490: 300 lies inside
        // the fill, while 600 shows the panel behind.
        Assert.Equal(SKColors.White, At(300f, 1030f));
        Assert.Equal(new SKColor(0x1A, 0x26, 0x4C), At(600f, 1030f));
        // Below the view's lower edge at 835 but within Row2's unclipped 785..885, so only
        // clipping leaves the panel's colour here.
        Assert.Equal(new SKColor(0x1A, 0x26, 0x4C), At(540f, 820f));
        // White at alpha 0.5 over navy 1A264C: (255 + 26) / 2 = 140.5 gives 8D, (255 + 38) / 2 =
        // 146.5 gives 93 and (255 + 76) / 2 = 165.5 gives A6.
        Assert.Equal(new SKColor(0x8D, 0x93, 0xA6), At(300f, 650f));
        // Scans the title's whole rectangle, since the exact place of a fully covered glyph pixel
        // depends on the font.
        var title = Enumerable.Range(240, 600).SelectMany(x => Enumerable.Range(1260, 100).Select(y => At(x, y)));
        Assert.Contains(new SKColor(0xFF, 0xCC, 0x00), title);
    }

    [Fact]
    public void The_dump_marks_a_control_whose_centre_a_tap_would_not_reach_as_covered()
    {
        using var w = new WorldRig();
        var canvas = UiScene.RootCanvas();
        // Anchoring to the canvas's lower left corner makes x and y the control's centre in screen
        // pixels, the very point the covered mark is about.
        Node Control(string name, float x, float y, bool withLabel = false)
        {
            var rect = UiScene.Element(name, canvas.Transform, Vector2.zero, Vector2.zero, new Vector2(200f, 100f), new Vector2(x, y));
            rect.AddComponent<Image>();
            rect.AddComponent<Button>();
            if (withLabel) UiScene.Element("Label", rect, Vector2.zero, Vector2.one, Vector2.zero).AddComponent<Label>().Text = "Go";
            return rect.Node;
        }
        Image Over(string name, float x, float y, float width, float height)
        {
            var image = UiScene.Element(name, canvas.Transform, Vector2.zero, Vector2.zero, new Vector2(width, height), new Vector2(x, y))
                .AddComponent<Image>();
            image.Color = Navy;
            return image;
        }
        Control("Under", 200f, 200f, withLabel: true);
        Control("Beside", 600f, 200f);
        Control("Passed", 200f, 600f);
        Control("NotHit", 600f, 600f);
        Control("Edge", 200f, 1000f).GetComponent<Button>()!.Interactable = false;
        Control("Labelled", 600f, 1000f, withLabel: true);
        // The overlays are added after the controls and so lie over them as later siblings. Cover
        // spans 80..320 by 130..270 and takes the tap at 200,200. Pane and Decal cover their
        // control's centre just as fully, but one has a group that does not block input and the
        // other is no raycast target, so taps pass through.
        Over("Cover", 200f, 200f, 240f, 140f);
        Over("Pane", 200f, 600f, 240f, 140f).AddComponent<CanvasGroup>().BlocksInput = false;
        Over("Decal", 600f, 600f, 240f, 140f).RaycastTarget = false;
        // Corner spans 650..710 by 1000..1060 and overlaps only a corner of Labelled, whose centre
        // is 600,1000. Centre is just 30x30 but sits right on the centre of Edge, so that one
        // counts as covered.
        Over("Corner", 680f, 1030f, 60f, 60f);
        Over("Centre", 200f, 1000f, 30f, 30f);

        var lines = ScreenCapture.Dump().Split('\n');
        // The canvas has no line, so the controls stand unindented and StartsWith finds them.
        // Single also fails the test if a name is missing or listed twice.
        string Of(string name) => lines.Single(l => l.StartsWith($"Image \"{name}\"", StringComparison.Ordinal));

        Assert.EndsWith(" button covered", Of("Under"));
        Assert.EndsWith(" button", Of("Beside"));
        Assert.EndsWith(" button", Of("Passed"));
        Assert.EndsWith(" button", Of("NotHit"));
        Assert.EndsWith(" button covered off", Of("Edge"));
        // Its own label lies over the centre too, but a child of the control does not count as a
        // cover.
        Assert.EndsWith(" button", Of("Labelled"));
    }

    [Theory]
    // shape, turned a quarter -> colours at points of the 200 x 200 picture (from its upper left, in fractions)
    [InlineData(DrawnShape.Disc, false, "0.5,0.5 gold; 0.03,0.03 black; 0.9,0.9 black; 0.97,0.5 gold")]
    [InlineData(DrawnShape.Coin, false, "0.5,0.5 gold; 0.5,0.14 ring; 0.5,0.03 gold; 0.03,0.03 black")]
    [InlineData(DrawnShape.Arc, false, "0.925,0.5 gold; 0.5,0.5 black; 0.2,0.2 black; 0.2,0.8 gold")]
    [InlineData(DrawnShape.Arc, true, "0.925,0.5 gold; 0.5,0.5 black; 0.2,0.2 gold; 0.2,0.8 black")]
    [InlineData(DrawnShape.Star, false, "0.5,0.5 gold; 0.5,0.1 gold; 0.1,0.1 black; 0.5,0.95 black")]
    [InlineData(DrawnShape.Stripes, false, "0.5,0.1 white; 0.5,0.5 blue; 0.5,0.9 red; 0.03,0.03 white")]
    [InlineData(DrawnShape.Check, false, "0.1,0.5 gold; 0.5,0.1 gold; 0.425,0.7 dark; 0.6,0.5 dark; 0.03,0.03 black")]
    // Only the rim of the star, not its middle.
    [InlineData(DrawnShape.StarOutline, false, "0.5,0.5 black; 0.5,0.04 gold; 0.1,0.1 black; 0.5,0.95 black")]
    // The gem: its facets in a dark shade, flat on top, pointed below.
    [InlineData(DrawnShape.Gem, false, "0.22,0.4 gold; 0.5,0.45 dark; 0.5,0.6 gold; 0.1,0.1 black; 0.15,0.85 black; 0.85,0.85 black")]
    public void A_picture_no_file_provides_is_drawn_in_its_form_turned_with_its_image(DrawnShape shape, bool turned, string samples)
    {
        using var w = new WorldRig();
        var rect = UiScene.Centered("picture", UiScene.RootCanvas().Transform, 200f, 200f);
        var image = rect.AddComponent<Image>();
        // Stripes bring their own three colours from top to bottom, so the image tint stays white
        // for them; the other shapes pass no colours and take the gold tint.
        var colors = shape == DrawnShape.Stripes ? new[] { Color.white, new Color(0f, 0f, 1f, 1f), new Color(1f, 0f, 0f, 1f) } : [];
        image.Sprite = Sprite.Drawn("drawn", new DrawnForm(shape, "", colors));
        image.Color = shape == DrawnShape.Stripes ? Color.white : Gold;
        // A quarter turn about z runs counter-clockwise: the arc's gap, at 0.2,0.2 in the upper
        // left, moves to 0.2,0.8 in the lower left, which is why those two samples swap colours.
        if (turned) rect.LocalEulerAngles = new Vector3(0f, 0f, 90f);

        using var bitmap = SKBitmap.Decode(ScreenCapture.Png());

        var named = new Dictionary<string, SKColor>
        {
            ["gold"] = new(0xFF, 0xCC, 0x00), ["ring"] = new(0xB2, 0x8E, 0x00), ["black"] = SKColors.Black,
            ["white"] = SKColors.White, ["blue"] = new(0, 0, 0xFF), ["red"] = new(0xFF, 0, 0), ["dark"] = new(0x1A, 0x1A, 0x1F),
        };
        foreach (var sample in samples.Split("; "))
        {
            var (point, colour) = (sample.Split(' ')[0].Split(','), sample.Split(' ')[1]);
            // The picture's left edge is (1080 - 200) / 2 = 440. Its top row is (1920 - 200) / 2 =
            // 860, the same number as its lower edge on screen because it is centred, so no flip
            // is needed. The invariant culture keeps "0.5" readable where the decimal sign is a
            // comma.
            var x = 440 + (int)(float.Parse(point[0], CultureInfo.InvariantCulture) * 200f);
            var y = 860 + (int)(float.Parse(point[1], CultureInfo.InvariantCulture) * 200f);
            Assert.True(Near(named[colour], bitmap.GetPixel(x, y)), $"{sample}: {bitmap.GetPixel(x, y)}");
        }
        Assert.Contains("Image \"picture\" 440,860 200x200 ", ScreenCapture.Dump());
        Assert.Contains(" picture \"drawn\"", ScreenCapture.Dump());
    }

    [Fact]
    public void A_drawn_disc_carries_its_text_in_a_shade_that_reads_on_it()
    {
        using var w = new WorldRig();
        var light = UiScene.Element("light", UiScene.RootCanvas().Transform, Vector2.zero, Vector2.zero, new Vector2(200f, 200f), new Vector2(200f, 200f));
        light.AddComponent<RawImage>().Texture = Texture2D.Drawn("avatar P", new DrawnForm(DrawnShape.Disc, "P", Gold));
        // Hung on the first picture's parent so that both share one canvas.
        var dark = UiScene.Element("dark", light.Parent!, Vector2.zero, Vector2.zero, new Vector2(200f, 200f), new Vector2(600f, 200f));
        dark.AddComponent<RawImage>().Texture = Texture2D.Drawn("avatar Q", new DrawnForm(DrawnShape.Disc, "Q", Navy));

        using var bitmap = SKBitmap.Decode(ScreenCapture.Png());
        // Counts near matches in a 200x200 square whose lower edge is at screen y 100 and upper
        // edge at 300, hence picture rows 1620..1819. At least 300 pixels show that the letter is
        // there; at most 20000, half the square, shows that its shade does not fill the disc.
        int Count(int left, SKColor colour) =>
            Enumerable.Range(left, 200).Sum(x => Enumerable.Range(1920 - 300, 200).Count(y => Near(colour, bitmap.GetPixel(x, y))));

        Assert.InRange(Count(100, new SKColor(0x1A, 0x1A, 0x1F)), 300, 20000);
        Assert.InRange(Count(500, new SKColor(0xF2, 0xF2, 0xF7)), 300, 20000);
        // The tint is white because gold and navy belong to the drawn form here, not to the
        // RawImage.
        Assert.Contains("RawImage \"light\" 100,100 200x200 #FFFFFF picture \"avatar P\" detail #1A1A1F", ScreenCapture.Dump());
        Assert.Contains("RawImage \"dark\" 500,100 200x200 #FFFFFF picture \"avatar Q\" detail #F2F2F7", ScreenCapture.Dump());
    }

    [Theory]
    // What the form marks on its shape, in the shade it takes on the tinted shape; none for a bare shape.
    [InlineData(DrawnShape.Check, "", "#FFCC00", " detail #1A1A1F")]
    [InlineData(DrawnShape.Checklist, "", "#1A2A5A", " detail #F2F2F7")]
    [InlineData(DrawnShape.Gem, "", "#1A2A5A", " detail #F2F2F7")]
    [InlineData(DrawnShape.Disc, "3", "#FFCC00", " detail #1A1A1F")]
    [InlineData(DrawnShape.Disc, "", "#FFCC00", "")]
    [InlineData(DrawnShape.Star, "", "#FFCC00", "")]
    [InlineData(DrawnShape.Coin, "", "#FFCC00", "")]
    public void The_dump_names_the_shade_of_the_marks_a_drawn_picture_carries(DrawnShape shape, string text, string tint, string detail)
    {
        using var w = new WorldRig();
        var image = UiScene.Centered("picture", UiScene.RootCanvas().Transform, 200f, 200f).AddComponent<Image>();
        image.Sprite = Sprite.Drawn("drawn", new DrawnForm(shape, text));
        // Going through whole bytes lets the dump print the same hex digits again: "#FFCC00" is
        // cut into FF, CC and 00.
        var c = (Color)new Color32(Convert.ToByte(tint[1..3], 16), Convert.ToByte(tint[3..5], 16), Convert.ToByte(tint[5..7], 16), 255);
        image.Color = c;

        var line = ScreenCapture.Dump().Split('\n').Single(l => l.StartsWith("Image \"picture\"", StringComparison.Ordinal));

        // EndsWith also proves the empty cases, since nothing may follow the picture's name when
        // the detail is "".
        Assert.EndsWith($"{tint} picture \"drawn\"{detail}", line);
    }

    /// <summary>
    /// Allows 3 steps per channel for blending and rounding; alpha is not compared.
    /// </summary>
    private static bool Near(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) <= 3 && Math.Abs(a.Green - b.Green) <= 3 && Math.Abs(a.Blue - b.Blue) <= 3;

    [Theory]
    [InlineData(Alignment.UpperLeft)]
    [InlineData(Alignment.MiddleCenter)]
    [InlineData(Alignment.LowerRight)]
    public void The_picture_draws_a_wrapped_link_inside_the_regions_a_tap_finds_it_in(Alignment alignment)
    {
        using var w = new WorldRig();
        var rect = UiScene.Centered("text", UiScene.RootCanvas().Transform, 150f, 300f);
        var label = rect.AddComponent<Label>();
        label.FontSize = 36f;
        // Wide letters on two lines: "WWW" alone is 107 px of the 150.
        label.Text = "<link=x>WWW MMM</link>";
        label.Alignment = alignment;

        // Link regions are local to the label, one for each line the link runs over, so both
        // corners are taken to the screen and bounded there.
        var regions = label.GetLinkRegions(0)
            .Select(r => LayoutRect.Bounds([UiTree.WorldToScreen(rect, rect.TransformPoint(r.min)), UiTree.WorldToScreen(rect, rect.TransformPoint(r.max))]))
            .ToList();
        using var bitmap = SKBitmap.Decode(ScreenCapture.Png());
        var pixels = bitmap.Pixels;
        var ink = new List<Vector2>();
        for (var i = 0; i < pixels.Length; i++)
            if (pixels[i].Red > 128) ink.Add(new Vector2(i % bitmap.Width + 0.5f, bitmap.Height - i / bitmap.Width - 0.5f));

        Assert.Equal(2, regions.Count);
        // Two pixels of slack allow for glyph edges that reach slightly past the measured text.
        Assert.All(ink, p => Assert.Contains(regions, r => Grown(r, 2f).Contains(p)));
        // Each region is no wider than its ink, give or take the letters' side bearings.
        Assert.All(regions, r =>
        {
            var inside = ink.Where(r.Contains).ToList();
            Assert.InRange(inside.Min(p => p.x) - r.xMin, 0f, 6f);
            Assert.InRange(r.xMax - inside.Max(p => p.x), 0f, 6f);
        });
        // The centre of either region must find link 0, so drawing and tapping agree on both
        // lines.
        Assert.All(regions, r => Assert.Equal(0, label.FindLinkAt(r.center)));
    }

    [Fact]
    public void A_label_with_a_link_colour_draws_its_links_in_it_underlined_and_names_the_colour_in_the_dump()
    {
        using var w = new WorldRig();
        var rect = UiScene.Centered("text", UiScene.RootCanvas().Transform, 600f, 100f);
        var label = rect.AddComponent<Label>();
        label.FontSize = 40f;
        label.Text = "Read the <link=x>policy</link> now";
        label.Color = Color.white;
        label.LinkColor = new Color(0f, 0f, 1f, 1f);

        var region = label.GetLinkRegions(0)[0];
        var onScreen = LayoutRect.Bounds([UiTree.WorldToScreen(rect, rect.TransformPoint(region.min)), UiTree.WorldToScreen(rect, rect.TransformPoint(region.max))]);
        using var bitmap = SKBitmap.Decode(ScreenCapture.Png());
        var blue = new List<Vector2>();
        var white = new List<Vector2>();
        var pixels = bitmap.Pixels;
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            var at = new Vector2(i % bitmap.Width + 0.5f, bitmap.Height - i / bitmap.Width - 0.5f);
            // Dim, half-covered edge pixels fall in neither list, so only clear blue and clear
            // white are judged.
            if (p.Blue > 160 && p.Red < 60) blue.Add(at);
            else if (p.Red > 160 && p.Blue > 160) white.Add(at);
        }

        Assert.NotEmpty(blue);
        Assert.All(blue, p => Assert.True(Grown(onScreen, 1f).Contains(p), $"link ink at {p} outside {onScreen}"));
        // The region is shrunk by a pixel here, so that neighbouring white letters may touch its
        // border without failing the test.
        Assert.DoesNotContain(white, p => Grown(onScreen, -1f).Contains(p));
        Assert.NotEmpty(white);
        // The underline: a row of link-coloured pixels across the whole word, below its letters.
        var rows = blue.GroupBy(p => p.y).Where(row => row.Count() > onScreen.width * 0.9f).ToList();
        Assert.NotEmpty(rows);
        Assert.Contains("\"Read the policy now\" 40 UpperLeft links #0000FF", ScreenCapture.Dump());
    }

    /// <summary>
    /// Moves all four sides by the same amount, hence twice that in width and height; a negative
    /// amount shrinks the rectangle.
    /// </summary>
    private static Rect Grown(Rect r, float by) => new(r.x - by, r.y - by, r.width + 2 * by, r.height + 2 * by);
}
