/*
 * Checks a label's rich text: which tags disappear from the displayed text, and how link tags turn
 * into clickable regions. LinkProbe sits beside the label, maps each click's position back to a
 * link through FindLinkAt and records the id. Tests click by id, by index or by point and compare
 * that record, so the link regions and the lookup are tested together.
 */
namespace Engine.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class LabelTests
{
    private sealed class LinkProbe : Behaviour, IPointerClickReceiver
    {
        public readonly List<string> Clicked = new();

        public void OnPointerClicked(PointerEvent pointer)
        {
            var label = GetComponent<Label>()!;
            // A negative index means that the point is on no link.
            var index = label.FindLinkAt(pointer.Position);
            Clicked.Add(index < 0 ? "none" : label.Links[index].Id);
        }
    }

    private static Label MakeLabel(string text, float width = 600f)
    {
        var label = UiScene.Centered("text", UiScene.RootCanvas().Transform, width, 200f).AddComponent<Label>();
        label.FontSize = 20f;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// Only known tags are removed; a lone "&lt;" and unknown tags stay as typed, and with rich
    /// text off everything does.
    /// </summary>
    [Theory]
    [InlineData("plain <3 text", true, "plain <3 text")]
    [InlineData("<b>bold</b> and <color=#FF0000>red</color>", true, "bold and red")]
    [InlineData("<b>bold</b>", false, "<b>bold</b>")]
    [InlineData("one<br>two", true, "one\ntwo")]
    [InlineData("<unknown>stays", true, "<unknown>stays")]
    public void Rich_text_tags_are_not_shown(string text, bool rich, string shown)
    {
        using var w = new WorldRig();
        var label = MakeLabel(text);
        label.RichText = rich;

        Assert.Equal(shown, label.DisplayedText);
    }

    [Fact]
    public void Link_tags_make_regions_that_are_clickable_by_id_and_index()
    {
        using var w = new WorldRig();
        var label = MakeLabel("Read the <link=\"terms\">terms</link> and <link=privacy><b>privacy policy</b></link>.");
        var probe = label.AddComponent<LinkProbe>();

        Assert.Equal("Read the terms and privacy policy.", label.DisplayedText);
        // Start and length count displayed characters: "Read the " is 9 long, "terms" ends at 14,
        // and " and " brings the second link to 19.
        Assert.Equal([new LabelLink(0, "terms", "terms", 9, 5), new LabelLink(1, "privacy", "privacy policy", 19, 14)], label.Links);
        Assert.True(EventSystem.ClickLink(label, "privacy"));
        Assert.True(EventSystem.ClickLink(label, 0));
        // A plain click lands at the centre of the 600 x 200 box, below the single line at the
        // top, and so records "none".
        Assert.True(EventSystem.Click(label.Node));
        Assert.False(EventSystem.ClickLink(label, "missing"));

        Assert.Equal(["privacy", "terms", "none"], probe.Clicked);
    }

    [Fact]
    public void A_link_that_wraps_covers_one_region_per_line_where_the_font_s_advances_put_its_words()
    {
        using var w = new WorldRig();
        // At 20 px "Read the terms" (155 px) fits 180 px, "and rules" goes to the second line.
        var label = MakeLabel("Read the <link=x>terms and rules</link>", 180f);
        var probe = label.AddComponent<LinkProbe>();

        var regions = label.GetLinkRegions(0);

        var line = 20f * 1.1640625f;
        Assert.Equal(2, regions.Count);
        // "Read the " is 96.7 px wide, "terms" 58.3 px, "and rules" 93.2 px; the box is 180 x 200, upper left.
        Assert.Equal([-90f + 96.69f, 100f - line, 58.27f, line], Edges(regions[0]), new Within(0.05f));
        // The label's local origin is its centre, so the left edge is -90 and the top 100; the
        // second line's lower edge is two line heights down.
        Assert.Equal([-90f, 100f - 2 * line, 93.16f, line], Edges(regions[1]), new Within(0.05f));
        // Regions are in the label's local space and must pass through world space to become a
        // screen point for the click.
        var secondLine = UiTree.WorldToScreen(label.Transform, label.Transform.TransformPoint(regions[1].center));
        Assert.True(EventSystem.Click(label.Node, secondLine));
        Assert.Equal(["x"], probe.Clicked);
    }

    private static float[] Edges(Rect r) => [r.x, r.y, r.width, r.height];

    private sealed class Within(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash, so one constant serves
        /// for all.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
