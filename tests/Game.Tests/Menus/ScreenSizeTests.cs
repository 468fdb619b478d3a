/*
 * Measures the screen rectangles of the level's interface. The screen size, and the safe area
 * where it matters, is set before the level loads, and a step runs before anything is measured.
 * One test checks the scaling, one that shades fill the screen while controls keep within the safe
 * area, and one that a badge fits its button.
 */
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
        using var race = new RaceRig();
        race.World.Screen.Width = width;
        race.World.Screen.Height = height;
        race.Load(1);
        race.Step();

        var panel = ((LayoutRect)Node.Find("menuPanel")!.Transform).GetScreenRect();
        var play = ((LayoutRect)Node.Find("playButton")!.Transform).GetScreenRect();

        Assert.Equal(new Rect(0f, 0f, width, height), panel);
        // The button is 600 by 190 units at the reference size, so a factor of 0.5 would give 300
        // by 95; both are compared to two decimals.
        Assert.Equal(600f * factor, play.width, 2);
        Assert.Equal(190f * factor, play.height, 2);
    }

    [Fact]
    public void Every_control_of_every_panel_stays_inside_the_safe_area_while_the_panels_shade_the_whole_screen()
    {
        using var race = new RaceRig();
        race.World.Screen.Width = 1080;
        race.World.Screen.Height = 2400;
        // A notch at the top and a gesture bar at the bottom.
        var safe = new Rect(0f, 90f, 1080f, 2220f);
        // The safe band runs from y 90 to 90 + 2220 = 2310, which leaves 90 pixels at either end
        // of the 2400.
        race.World.Screen.SafeArea = safe;
        race.Load(1);
        race.Step();
        var ui = race.Ui;

        // Collects each misplaced shade or control, so a failure lists them together instead of
        // stopping at the first.
        var outside = new List<string>();
        foreach (var panel in new[] { ui.menuPanel, ui.uIPanel, ui.winPanel, ui.failPanel, ui.upgradesPanel, ui.Transform.Find("changePanel")!.Node })
        {
            panel.SetActive(true);
            race.Step();
            // The HUD has no shade: the level shows through it.
            var found = panel.Transform.Find("shade");
            // A panel without a shade gets the full-screen rectangle and so passes the check
            // below.
            var shade = found == null ? new Rect(0f, 0f, 1080f, 2400f) : ((LayoutRect)found).GetScreenRect();
            // Half a pixel of slack on each edge keeps rounding in the layout from counting as a
            // gap.
            if (MathF.Abs(shade.xMin) > 0.5f || MathF.Abs(shade.yMin) > 0.5f || MathF.Abs(shade.xMax - 1080f) > 0.5f || MathF.Abs(shade.yMax - 2400f) > 0.5f)
                outside.Add(panel.Name + " shade at " + shade);
            foreach (var control in panel.GetComponentsInChildren<Selectable>())
            {
                var at = control.LayoutRect.GetScreenRect();
                if (at.xMin < safe.xMin - 0.5f || at.yMin < safe.yMin - 0.5f || at.xMax > safe.xMax + 0.5f || at.yMax > safe.yMax + 0.5f)
                    outside.Add($"{panel.Name}/{control.Name} at {at}");
            }
            panel.SetActive(false);
        }

        Assert.Empty(outside);
    }

    [Fact]
    public void The_progress_badge_is_a_drawn_dot_inside_its_button()
    {
        using var race = new RaceRig();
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
