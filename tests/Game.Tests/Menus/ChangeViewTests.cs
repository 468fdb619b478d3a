using Engine;
using Game.Tests.Race;

namespace Game.Tests.Menus;

[Collection(StaticStateCollection.Name)]
public sealed class ChangeViewTests
{
    [Fact]
    public void The_change_view_shows_the_level_s_track_with_its_sections_and_obstacles_and_says_its_length_obstacles_and_rivals()
    {
        using var race = new RaceRig();
        race.Load(4);
        race.Step();
        var level = LevelDesigner.Describe(4);

        Assert.True(EventSystem.Click(race.Ui.menuPanel.Transform.Find("changeButton")!.Node));
        race.Step();

        var view = race.Ui.Transform.Find("changePanel")!;
        var track = view.Find("track")!;
        var drawn = Enumerable.Range(0, track.ChildCount).Select(i => track.GetChild(i).Name).ToList();
        var texts = view.Node.GetComponentsInChildren<Label>().Select(label => label.Text).ToList();
        Assert.True(view.Node.ActiveSelf);
        Assert.Equal(level.Sections.Count, drawn.Count(name => name.StartsWith("section ")));
        Assert.Equal(level.ObstacleCount, drawn.Count(name => name == "obstacle"));
        Assert.Contains($"Length: {MathUtil.RoundToInt(level.TrackLength)} m", texts);
        Assert.Contains($"Obstacles: {level.ObstacleCount}", texts);
        Assert.Contains($"Rivals: {level.BotCount}", texts);
    }
}
