using Engine;
using Host.Autopilot;

namespace Host.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class TapTests
{
    private static Button Control(Node parent, string name, Vector2 at)
    {
        var node = new Node(name);
        var rect = node.AddComponent<LayoutRect>();
        rect.SetParent(parent.Transform, keepWorldPosition: false);
        rect.AnchoredPosition = at;
        node.AddComponent<Image>();
        return node.AddComponent<Button>();
    }

    [Fact]
    public void A_tap_reaches_a_control_only_where_nothing_is_drawn_over_its_middle()
    {
        using var world = new World(new WorldOptions { LogToConsole = false });
        var canvas = new Node("canvas");
        canvas.AddComponent<Canvas>();
        var under = Control(canvas, "under", Vector2.zero);
        var over = Control(canvas, "over", Vector2.zero);
        var aside = Control(canvas, "aside", new Vector2(300f, 0f));
        var label = new Node("label");
        label.AddComponent<LayoutRect>().SetParent(aside.Transform, keepWorldPosition: false);
        label.AddComponent<Label>();
        var taps = new List<string>();
        foreach (var button in new[] { under, over, aside }) button.Clicked.AddListener(() => taps.Add(button.Name));

        Assert.False(Tap.On(under.Node));
        Assert.True(Tap.On(over.Node));
        // The text on a button is part of it: the tap goes through to the button.
        Assert.True(Tap.On(aside.Node));
        over.Node.SetActive(false);
        Assert.True(Tap.On(under.Node));
        Assert.False(Tap.On(over.Node));

        Assert.Equal(["over", "aside", "under"], taps);
    }
}
