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

    [Theory]
    [InlineData("plain <3 text", true, "plain <3 text")]
    [InlineData("<b>bold</b> and <color=#FF0000>red</color>", true, "bold and red")]
    [InlineData("<b>bold</b>", false, "<b>bold</b>")]
    [InlineData("one<br>two", true, "one\ntwo")]
    [InlineData("<unknown>stays", true, "<unknown>stays")]
    public void Rich_text_tags_are_not_shown(string text, bool rich, string shown)
    {
        using var w = new TestWorld();
        var label = MakeLabel(text);
        label.RichText = rich;

        Assert.Equal(shown, label.DisplayedText);
    }

    [Fact]
    public void Link_tags_make_regions_that_are_clickable_by_id_and_index()
    {
        using var w = new TestWorld();
        var label = MakeLabel("Read the <link=\"terms\">terms</link> and <link=privacy><b>privacy policy</b></link>.");
        var probe = label.AddComponent<LinkProbe>();

        Assert.Equal("Read the terms and privacy policy.", label.DisplayedText);
        Assert.Equal([new LabelLink(0, "terms", "terms", 9, 5), new LabelLink(1, "privacy", "privacy policy", 19, 14)], label.Links);
        Assert.True(EventSystem.ClickLink(label, "privacy"));
        Assert.True(EventSystem.ClickLink(label, 0));
        Assert.True(EventSystem.Click(label.Node));
        Assert.False(EventSystem.ClickLink(label, "missing"));

        Assert.Equal(["privacy", "terms", "none"], probe.Clicked);
    }

    [Fact]
    public void A_link_that_wraps_covers_one_region_per_line()
    {
        using var w = new TestWorld();
        // 10 characters per line at font size 20 in a width of 100.
        var label = MakeLabel("abcdefg<link=x>hijklm</link>", 100f);
        var probe = label.AddComponent<LinkProbe>();

        var regions = label.GetLinkRegions(0);

        Assert.Equal([new Rect(20f, 80f, 30f, 20f), new Rect(-50f, 60f, 30f, 20f)], regions);
        var secondLine = UiTree.WorldToScreen(label.Transform, label.Transform.TransformPoint(regions[1].center));
        Assert.True(EventSystem.Click(label.Node, secondLine));
        Assert.Equal(["x"], probe.Clicked);
    }
}
