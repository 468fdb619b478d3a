/*
 * Checks how a Label breaks text into lines, shrinks its font between FontSize and MinFontSize to
 * fit its box, and reports overflow when even the smallest size is too big. MakeLabel builds the
 * label under test and Lines reads back the text of each laid-out line. The last test puts a
 * fitted label into nested layout groups and follows its height through to the element below.
 */
namespace Engine.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class TextFitTests
{
    private static Label MakeLabel(string text, float width, float height, float fontSize, float minFontSize)
    {
        var label = UiScene.Centered("text", UiScene.RootCanvas().Transform, width, height).AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.MinFontSize = minFontSize;
        return label;
    }

    /// <summary>
    /// Start and Length index the displayed text, not the Text that was set, so the pieces are cut
    /// from DisplayedText.
    /// </summary>
    private static string[] Lines(Label label)
    {
        var shown = label.DisplayedText;
        return label.Layout().Lines.Select(l => shown.Substring(l.Start, l.Length)).ToArray();
    }

    [Theory]
    // text, box, font size, floor -> the drawn lines (joined by '|') and the size they are drawn at
    [InlineData("WWW MMM", 150f, 200f, 36f, 0f, "WWW|MMM", 36f)]
    [InlineData("Конфиденциальность", 240f, 80f, 36f, 20f, "Конфиденциальность", 20f)]
    [InlineData("Куплено улучшений скорости", 400f, 80f, 36f, 20f, "Куплено улучшений|скорости", 34f)]
    [InlineData("1234567", 120f, 90f, 36f, 18f, "1234567", 26f)]
    [InlineData("Every run counts. Finish three laps to win the daily prize.", 560f, 50f, 30f, 18f,
        "Every run counts. Finish three laps to win the daily|prize.", 21f)]
    [InlineData("Short", 240f, 80f, 36f, 20f, "Short", 36f)]
    public void Text_breaks_at_blanks_only_and_shrinks_to_its_box_before_any_word_is_cut(
        string text, float width, float height, float fontSize, float floor, string lines, float drawn)
    {
        using var w = new WorldRig();
        var label = MakeLabel(text, width, height, fontSize, floor);

        // Height can decide the size as well as width. A line is 1.1640625 times the font size:
        // two lines at 35 need 81.5 of the 80 px box, while at 34 they need 79.2, hence 34 in the
        // third case. Likewise 21 gives 48.9 within 50, and 22 would give 51.2.
        Assert.Equal((lines, drawn, false), (string.Join("|", Lines(label)), label.DrawnFontSize, label.Overflows));
    }

    [Theory]
    // no floor: the word is cut at the font size; a floor too high: at the floor, the short word left whole
    [InlineData("Конфиденциальность", 0f, 36f)]
    [InlineData("Go Конфиденциальность", 30f, 30f)]
    public void A_word_wider_than_the_box_even_at_the_floor_is_cut_and_the_label_overflows(string text, float floor, float drawn)
    {
        using var w = new WorldRig();
        var label = MakeLabel(text, 240f, 80f, 36f, floor);

        var lines = Lines(label);

        Assert.Equal((drawn, true), (label.DrawnFontSize, label.Overflows));
        Assert.True(lines.Length > 1);
        // A cut may fall inside the word but must not lose or repeat a letter; only the blank at a
        // line break goes missing.
        Assert.Equal(text.Replace(" ", ""), string.Concat(lines));
        Assert.All(label.Layout().Lines, l => Assert.True(l.Width <= 240f, $"a line {l.Width} px wide"));
        Assert.Equal(text.StartsWith("Go ", StringComparison.Ordinal), lines[0] == "Go");
    }

    [Fact]
    public void A_fitted_text_grows_with_its_lines_and_its_fitted_row_pushes_what_follows_down()
    {
        using var w = new WorldRig();
        var column = UiScene.Centered("column", UiScene.RootCanvas().Transform, 200f, 1000f);
        column.AddComponent<VerticalLayoutGroup>();
        var row = UiScene.Centered("row", column, 200f, 10f);
        // The row widens its label from 100 to the full 200. "WWW" is about 107 px wide at this
        // size, so one word fits on a line but two do not, and three words make three lines.
        row.AddComponent<VerticalLayoutGroup>().ControlChildWidth = true;
        row.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var label = UiScene.Centered("text", row, 100f, 10f).AddComponent<Label>();
        label.FontSize = 36f;
        label.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var below = UiScene.Centered("below", column, 200f, 50f);
        // 36 * 1.1640625 = 41.90625 is exact in a float, so the heights can be compared without a
        // tolerance.
        var lineHeight = 36f * 1.1640625f;

        label.Text = "WWW";
        // The column's top edge is at 960 + 500 = 1460, so the last value is how far the element
        // below has been pushed down. No layout call stands between setting the text and reading,
        // so the rectangles must be up to date when asked for.
        var one = (label.LayoutRect.GetScreenRect().height, row.GetScreenRect().height, 1460f - below.GetScreenRect().yMax);
        label.Text = "WWW WWW WWW";
        var three = (label.LayoutRect.GetScreenRect().height, row.GetScreenRect().height, 1460f - below.GetScreenRect().yMax);

        Assert.Equal((lineHeight, lineHeight, lineHeight), one);
        Assert.Equal((3 * lineHeight, 3 * lineHeight, 3 * lineHeight), three);
        Assert.False(label.Overflows);
    }
}
