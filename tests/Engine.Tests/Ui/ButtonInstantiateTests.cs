/*
 * Checks how a button's two kinds of listeners fare when a template is instantiated. An authored
 * one is carried over and aimed at the copy's own component, a runtime one stays behind.
 */
namespace Engine.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class ButtonInstantiateTests
{
    private sealed class Counter : Behaviour
    {
        public int Presses;

        public void Press() => Presses++;
    }

    [Fact]
    public void Authored_button_listeners_survive_instantiate_and_point_at_the_copy()
    {
        using var w = new WorldRig();
        Counter original = null!;
        var template = Templates.Build("window", root =>
        {
            root.AddComponent<Canvas>();
            original = root.AddComponent<Counter>();
            var ok = UiScene.Centered("ok", root.Transform, 100f, 40f).AddComponent<Button>();
            ok.Clicked.AddAuthoredListener(original, nameof(Counter.Press));
            // Were this closure copied too, clicking the copy would leave 100 presses on the
            // original.
            ok.Clicked.AddListener(() => original.Presses += 100);
        });

        var copy = EngineObject.Instantiate(template);
        var button = copy.Transform.Find("ok")!.GetComponent<Button>()!;

        Assert.True(EventSystem.Click(button.Node));
        Assert.Equal(1, copy.GetComponent<Counter>()!.Presses);
        // Zero rules out both a stale authored target and a copied closure.
        Assert.Equal(0, original.Presses);
        Assert.Equal(0, button.Clicked.ListenerCount);
        Assert.Equal(1, button.Clicked.AuthoredListenerCount);
    }
}
