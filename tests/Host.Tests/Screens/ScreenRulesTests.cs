namespace Host.Tests.Screens;

/// The screen rules on small dumps: each rule finds its fault and lets the mended screen pass.
public sealed class ScreenRulesTests
{
    private const string Window = """
        Image "Cover" 0,0 1080x1920 #00000099
        Image "Panel" 40,110 1000x1700 #242B42
        """;

    private static List<string> Problems(int width, int height, string lines) =>
        ScreenRules.Check(width, height, DumpLine.Parse($"screen {width}x{height}\n{Window}\n{lines}")).ToList();

    [Theory]
    // A star left empty in the row's own shade of dark, and the same star in a shade that reads.
    [InlineData("""
        Image "Row (Clone)" 70,1390 940x260 #36405E
          Image "StarElement" 815,1500 30x30 #141721 picture "star"
        """, "Image \"StarElement\" reads at 1.75:1 on what it is drawn on")]
    [InlineData("""
        Image "Row (Clone)" 70,1390 940x260 #36405E
          Image "StarElement" 815,1500 30x30 #0A0B10 picture "star"
          Image "On" 815,1500 30x30 #FFC933 picture "star"
        """, "Image \"StarElement\" reads at 1.92:1 on what it is drawn on")]
    // A picture fills only its shape: the star on it is drawn on the row.
    [InlineData("""
        Image "Row (Clone)" 70,1390 940x260 #36405E
          Image "StarElement" 815,1500 30x30 #B4BCD6 picture "star outline"
          Image "On" 815,1500 30x30 #FFC933 picture "star"
        """, null)]
    // A plate in the row's shade whose marks tell what it is, and the same plate without marks.
    [InlineData("""Image "Icon" 80,1450 140x140 #5C6685 picture "quest" detail #F2F2F7""", null)]
    [InlineData("""Image "Icon" 80,1450 140x140 #5C6685 picture "trophy" """, "Image \"Icon\" reads at 2.46:1 on what it is drawn on")]
    // A spinner faded all but out still leaves its ring.
    [InlineData("""Image "LoadingIcon" 455,875 169x169 #B4BCD6 alpha 0.01 picture "spinner" """, "Image \"LoadingIcon\" reads at 1.02:1 on what it is drawn on")]
    // A bar's fill against its track, at the middle of what it fills.
    [InlineData("""
        Image "Progress" 230,1418 560x44 #141721
          Image "Fill" 230,1418 560x44 #2E3347 fill 0.40
        """, "Image \"Fill\" reads at 1.43:1 on what it is drawn on")]
    [InlineData("""
        Image "Progress" 230,1418 560x44 #141721
          Image "Fill" 230,1418 560x44 #1E7A46 fill 0.40
        """, null)]
    public void An_icon_or_a_bar_needs_three_to_one_against_what_it_is_drawn_on(string lines, string? problem) =>
        Assert.Equal(problem == null ? [] : [problem], Problems(1080, 1920, lines));

    [Theory]
    [InlineData(480, 854, 11, "Label \"Description\" \"Every run counts.\" is drawn at 11 px")]
    [InlineData(480, 854, 12, null)]
    public void No_text_is_drawn_under_twelve_pixels(int width, int height, int size, string? problem) =>
        Assert.Equal(problem == null ? [] : [problem], ScreenRules.Check(width, height, DumpLine.Parse($"""
            screen {width}x{height}
            Image "Panel" 0,0 {width}x{height} #242B42
            Label "Description" 20,20 300x40 #F2F2F7 "Every run counts." {size} MiddleLeft
            """)));

    [Theory]
    // The first title shrank to the size of the description under it, the second did not.
    [InlineData(30, 30, 40, "Label \"Title\" \"Run 10 times\" at 30 px is not larger than Label \"Description\" \"Every run counts.\" at 30 px under it",
        "the titles of the QuestView (Clone) rows are drawn at 30, 40 px")]
    [InlineData(40, 40, 40, "Label \"Title\" \"Run 10 times\" at 40 px is not larger than Label \"Description\" \"Every run counts.\" at 40 px under it")]
    [InlineData(40, 30, 40)]
    // Two rows of one list whose titles shrank by different amounts.
    [InlineData(40, 30, 39, "the titles of the QuestView (Clone) rows are drawn at 39, 40 px")]
    public void A_title_is_larger_than_the_text_under_it_and_as_large_as_the_other_titles_of_its_list(int first, int description, int second,
        params string[] problems)
    {
        var rows = $"""
            Image "QuestView (Clone)" 70,1390 940x260 #36405E
              Label "Title" 230,1570 560x64 #F2F2F7 "Run 10 times" {first} MiddleLeft
              Label "Description" 230,1492 560x76 #B4BCD6 "Every run counts." {description} MiddleLeft
            Image "QuestView (Clone)" 70,1118 940x260 #36405E
              Label "Title" 230,1298 560x64 #F2F2F7 "Jump 3 times" {second} MiddleLeft
              Label "Description" 230,1220 560x76 #B4BCD6 "Every jump counts." 30 MiddleLeft
            """;

        Assert.Equal(problems, Problems(1080, 1920, rows));
    }
}
