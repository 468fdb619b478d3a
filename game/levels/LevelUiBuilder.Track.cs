using Engine;
using Ulvenca.Utils.UI;

internal static partial class LevelUiBuilder
{
    private const float TrackHeight = 1000f;
    private static readonly Color SectionShade = UiPalette.Row;
    private static readonly Color OtherSectionShade = UiPalette.Secondary;

    /// What the change view is for: a look at the level ahead of the race, its track drawn from the
    /// start at the bottom up to the finish, each section in its own shade with a mark per obstacle,
    /// beside the track's length, its obstacles and the rivals.
    private static ChangeView TrackView(Node panel, LevelDescription level)
    {
        var view = panel.AddComponent<ChangeView>();
        Key(Text(panel, "title", new Vector2(0.5f, 0.88f), Vector2.zero, new Vector2(900f, 130f), 72f), "track_title");
        var track = Element(panel, "track", new Vector2(0.5f, 0.5f), new Vector2(-250f, 20f), new Vector2(160f, TrackHeight));
        track.AddComponent<Image>().Color = UiPalette.Track;
        var total = MathF.Max(1f, level.TrackLength);
        var from = 0f;
        for (var i = 0; i < level.Sections.Count; i++)
        {
            var section = level.Sections[i];
            var strip = Element(track, "section " + i, new Vector2(0.5f, 0f), Vector2.zero, Vector2.zero);
            var rect = (LayoutRect)strip.Transform;
            rect.AnchorMin = new Vector2(0.1f, from / total);
            rect.AnchorMax = new Vector2(0.9f, (from + section.Length) / total);
            rect.SizeOffset = new Vector2(0f, -4f);
            strip.AddComponent<Image>().Color = i % 2 == 0 ? SectionShade : OtherSectionShade;
            foreach (var obstacle in section.Obstacles)
            {
                var at = (from + obstacle.At) / total;
                var mark = Element(track, "obstacle", new Vector2(0.5f, at), Vector2.zero, new Vector2(120f, 14f));
                mark.AddComponent<Image>().Color = UiPalette.Close;
            }
            from += section.Length;
        }
        Line(track, "start", 0f, UiPalette.Text, "track_start");
        Line(track, "finish", 1f, UiPalette.Gold, "track_finish");
        view.trackText = Fact(panel, "trackText", 0);
        view.obstaclesText = Fact(panel, "obstaclesText", 1);
        view.rivalsText = Fact(panel, "rivalsText", 2);
        view.trackLength = MathUtil.RoundToInt(level.TrackLength);
        view.obstacles = level.ObstacleCount;
        view.rivals = level.BotCount;
        return view;
    }

    /// A line across the track at a fraction of its height, named beside it.
    private static void Line(Node track, string name, float at, Color color, string key)
    {
        Element(track, name, new Vector2(0.5f, at), Vector2.zero, new Vector2(220f, 12f)).AddComponent<Image>().Color = color;
        var label = Key(Text(track, name + "Text", new Vector2(1f, at), new Vector2(150f, 0f), new Vector2(220f, 70f), 40f), key);
        label.Alignment = Alignment.MiddleLeft;
        label.Color = color;
    }

    private static Label Fact(Node panel, string name, int row)
    {
        var label = Text(panel, name, new Vector2(0.5f, 0.5f), new Vector2(190f, 160f - 140f * row), new Vector2(520f, 110f), 48f);
        label.Alignment = Alignment.MiddleLeft;
        return label;
    }
}
