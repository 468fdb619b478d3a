using Engine;
using Game.Tests.Race;

namespace Game.Tests.Menus;

[Collection(StaticStateCollection.Name)]
public sealed class ScreenSizeTests
{
    [Theory]
    [MemberData(nameof(ScreenSizes.WithFactors), MemberType = typeof(ScreenSizes))]
    public void The_level_s_canvas_scales_its_panels_from_the_reference_to_the_screen(int width, int height, float factor)
    {
        using var race = new RaceWorld();
        race.World.Screen.Width = width;
        race.World.Screen.Height = height;
        race.Load(1);
        race.Step();

        var panel = ((LayoutRect)Node.Find("menuPanel")!.Transform).GetScreenRect();
        var play = ((LayoutRect)Node.Find("playButton")!.Transform).GetScreenRect();

        Assert.Equal(new Rect(0f, 0f, width, height), panel);
        Assert.Equal(240f * factor, play.width, 2);
        Assert.Equal(90f * factor, play.height, 2);
    }

    [Fact]
    public void The_progress_badge_is_a_drawn_dot_inside_its_button()
    {
        using var race = new RaceWorld();
        race.Load(1);
        race.Step();
        // Hidden until a reward waits.
        var badge = Node.Find("progressButton")!.Transform.Find("progressBadge")!.Node;
        badge.SetActive(true);

        var dot = ((LayoutRect)badge.Transform).GetScreenRect();
        var button = ((LayoutRect)badge.Transform.Parent!).GetScreenRect();

        Assert.True(dot.xMin >= button.xMin && dot.xMax <= button.xMax && dot.yMin >= button.yMin && dot.yMax <= button.yMax,
            $"the badge {dot} reaches out of its button {button}");
        Assert.Equal(DrawnShape.Disc, badge.GetComponent<Image>()!.Sprite!.Texture!.Form!.Shape);
    }
}
