/*
 * Checks how pointer events find their receiver. Click, Down and Enter start at a given node and
 * go up to the nearest receiver, while HitTest starts from a screen point and picks the topmost
 * element that accepts input. The tests cover the states that block delivery, the data a receiver
 * gets, the drawing order and transformed rectangles. The return value of a click tells whether
 * something received it, so it is checked along with the receiver's own record.
 */
namespace Engine.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class EventSystemTests
{
    [Theory]
    [InlineData("nothing changed", true)]
    [InlineData("node inactive", false)]
    [InlineData("parent inactive", false)]
    [InlineData("button disabled", false)]
    [InlineData("button not interactable", false)]
    [InlineData("group not interactable", false)]
    [InlineData("group lets input through", false)]
    [InlineData("group disabled", true)]
    [InlineData("canvas disabled", false)]
    [InlineData("not under a canvas", false)]
    public void A_click_reaches_a_button_only_when_it_can_take_input(string change, bool delivered)
    {
        using var w = new WorldRig();
        var canvas = UiScene.RootCanvas();
        var panel = UiScene.Centered("panel", canvas.Transform, 500f, 500f);
        var group = panel.AddComponent<CanvasGroup>();
        var rect = UiScene.Centered("ok", panel, 200f, 80f);
        rect.AddComponent<Image>();
        var button = rect.AddComponent<Button>();
        var clicks = 0;
        // Counting calls shows that the returned flag and the actual delivery agree.
        button.Clicked.AddListener(() => clicks++);
        switch (change)
        {
            case "node inactive": rect.Node.SetActive(false); break;
            case "parent inactive": panel.Node.SetActive(false); break;
            case "button disabled": button.Enabled = false; break;
            case "button not interactable": button.Interactable = false; break;
            case "group not interactable": group.Interactable = false; break;
            case "group lets input through": group.BlocksInput = false; break;
            // Both flags are set to block first, so the click gets through only if a disabled
            // group is ignored altogether.
            case "group disabled":
                group.Interactable = false;
                group.BlocksInput = false;
                group.Enabled = false;
                break;
            case "canvas disabled": canvas.Enabled = false; break;
            // The button goes along with its panel, which leaves both without a canvas above them.
            case "not under a canvas": panel.SetParent(null); break;
        }

        Assert.Equal(delivered, EventSystem.Click(rect.Node));
        Assert.Equal(delivered ? 1 : 0, clicks);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_receiver_but_stop_at_a_control_that_is_not_interactable()
    {
        using var w = new WorldRig();
        var canvas = UiScene.RootCanvas();
        var cover = UiScene.Centered("cover", canvas.Transform, 800f, 800f);
        var probe = cover.AddComponent<PointerProbe>();
        // The icon has no receiver of its own, so its events go up to the cover.
        var icon = UiScene.Centered("icon", cover, 50f, 50f);
        var button = UiScene.Centered("button", cover, 100f, 100f).AddComponent<Button>();
        button.Interactable = false;

        Assert.True(EventSystem.Click(icon.Node));
        Assert.True(EventSystem.Down(icon.Node, new Vector2(10f, 20f), PointerButton.Right));
        Assert.True(EventSystem.Enter(icon.Node));
        // The button swallows the click: the probe on its parent must not see it, which the list
        // of exactly three events below confirms.
        Assert.False(EventSystem.Click(button.Node));

        Assert.Equal(["cover click", "cover down", "cover enter"], probe.Events);
        // The target stays the node where the event began, not the one that received it.
        Assert.Same(icon.Node, probe.Received[1].Target);
        Assert.Equal(new Vector2(10f, 20f), probe.Received[1].Position);
        Assert.Equal(PointerButton.Right, probe.Received[1].Button);
        // The click was given no position and reports the icon's centre.
        Assert.Equal(new Vector2(540f, 960f), probe.Received[0].Position);
    }

    [Fact]
    public void A_screen_point_hits_the_topmost_element_that_takes_input()
    {
        using var w = new WorldRig();
        var canvas = UiScene.RootCanvas();
        var back = UiScene.Centered("back", canvas.Transform, 600f, 600f);
        back.AddComponent<Image>();
        var front = UiScene.Centered("front", canvas.Transform, 200f, 200f);
        front.AddComponent<Image>();
        var center = new Vector2(540f, 960f);

        Assert.Same(front.Node, EventSystem.HitTest(center));
        // x = 740 is past the front element (440 to 640) but still within the back one (240 to
        // 840).
        Assert.Same(back.Node, EventSystem.HitTest(center + new Vector2(200f, 0f)));
        // The group takes the front element out of the hit test, so the same point now reaches
        // what lies behind it.
        front.AddComponent<CanvasGroup>().BlocksInput = false;
        Assert.Same(back.Node, EventSystem.HitTest(center));
        Assert.Null(EventSystem.HitTest(new Vector2(10f, 10f)));
    }

    [Fact]
    public void The_hit_test_agrees_with_the_rectangles_of_nested_turned_and_scaled_elements()
    {
        using var w = new WorldRig();
        var canvas = UiScene.RootCanvas();
        // Stretched anchors, off-centre pivots, uneven scale and a turn are combined so that a
        // mistake in any one of them shifts the row's outline.
        var panel = UiScene.Element("panel", canvas.Transform, new Vector2(0.1f, 0.2f), new Vector2(0.9f, 0.6f), new Vector2(-40f, 0f),
            new Vector2(30f, -60f));
        panel.Pivot = new Vector2(0.2f, 0.7f);
        var row = UiScene.Element("row", panel, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(-100f, 300f), new Vector2(50f, -20f));
        row.Pivot = new Vector2(0f, 1f);
        row.LocalScale = new Vector3(0.5f, 1.5f, 1f);
        row.LocalRotation = Quaternion.Euler(0f, 0f, 30f);
        row.AddComponent<Image>();

        var inside = 0;
        // The steps give a grid of 40 x 60 points across the screen.
        for (var x = 0; x < 1080; x += 27)
        {
            for (var y = 0; y < 1920; y += 32)
            {
                var point = new Vector2(x, y);
                var expected = row.ContainsScreenPoint(point);
                if (expected) inside++;
                // The panel has no image, so a point outside the row must hit nothing, even over
                // the panel.
                Assert.Equal(expected ? row.Node : null, EventSystem.HitTest(point));
            }
        }
        // Without this the loop would also pass if the row covered no sampled point at all.
        Assert.True(inside > 20, $"only {inside} points inside");
    }
}
