/*
 * Tests press feedback at three levels: BounceAnimation called directly, ButtonClickBounce driven
 * by pointer events, and Physics2DButton driven by its own pointer methods. Each test builds a
 * KitRig and makes a ModulesApp current before it creates the components under test. The modules
 * passed to ModulesApp decide what the components can find, so leaving one out is how the
 * missing-module cases are made. The scale tests step frames of 0.05 s and compare the result with
 * Rest.
 */
using Engine;
using Ulvenca.Core;
using Ulvenca.Utils;
using Ulvenca.Utils.UI;

namespace Ui.Tests.Kit;

[Collection(StaticStateCollection.Name)]
public sealed class BounceTests
{
    /// <summary>
    /// Not 1, so a bounce that ended at a fixed scale of 1 would fail the comparisons.
    /// </summary>
    private static readonly Vector3 Rest = new(2f, 2f, 2f);

    [Fact]
    public void Press_and_release_shrink_and_restore_the_scale_on_unscaled_time_with_the_click_sound()
    {
        using var w = new KitRig();
        var sounds = new SoundProbe();
        new ModulesApp(new Node("runner").AddComponent<RoutineRunner>(), sounds).MakeCurrent();
        w.World.Resources.Register("Sounds/tap", new AudioClip("tap"));
        var bounce = MakeBounce();
        bounce.clickSound = Link.Create<AudioClipLink>("Sounds/tap");
        // With game time stopped, the scale can change only if the bounce runs on unscaled time.
        Time.TimeScale = 0f;

        bounce.Click();
        w.World.Step(0.05f);
        var pressed = bounce.Transform.LocalScale;
        bounce.Release();
        w.Steps(2, 0.05f);
        var releasing = bounce.Transform.LocalScale;
        // Two frames after the release the scale is still on its way; by the fourth, 0.2 s after
        // it, it must be exactly at rest.
        w.Steps(2, 0.05f);

        // One frame into the press the scale must lie between 1.8 and 2: shrunk, but by less than
        // a tenth.
        Assert.True(pressed.x < Rest.x && pressed.x > Rest.x * 0.9f, $"pressed {pressed.x}");
        Assert.NotEqual(Rest.x, releasing.x);
        Assert.Equal(Rest, bounce.Transform.LocalScale);
        Assert.Equal(["tap SFX 1"], sounds.Played);
    }

    [Fact]
    public void A_release_without_a_press_starts_nothing_and_a_missing_sound_module_plays_nothing()
    {
        using var w = new KitRig();
        var app = new ModulesApp(new Node("runner").AddComponent<RoutineRunner>()).MakeCurrent();
        w.World.Resources.Register("Sounds/tap", new AudioClip("tap"));
        var bounce = MakeBounce();
        bounce.clickSound = Link.Create<AudioClipLink>("Sounds/tap");
        // Moved off the resting scale, so that a release which wrongly started would show by
        // pulling it back towards 2.
        bounce.Transform.LocalScale = new Vector3(3f, 3f, 3f);

        bounce.Release();
        w.Steps(10, 0.05f);
        Assert.Equal(new Vector3(3f, 3f, 3f), bounce.Transform.LocalScale);

        bounce.Click();
        bounce.Release();
        w.Steps(10, 0.05f);
        // Ends at 2 and not at the 3 it had when pressed: the bounce returns to its stored resting
        // scale, not to the scale at the press.
        Assert.Equal(Rest, bounce.Transform.LocalScale);
        Assert.Equal(1, app.LookupErrors);
    }

    [Fact]
    public void A_button_bounces_on_pointer_down_up_and_exit_only_while_interactable()
    {
        using var w = new KitRig();
        new ModulesApp(new Node("runner").AddComponent<RoutineRunner>()).MakeCurrent();
        var rect = KitRig.Box("ok", w.Canvas.Transform, 200f, 80f);
        rect.LocalScale = Rest;
        rect.AddComponent<Image>();
        var button = rect.AddComponent<Button>();
        var feedback = rect.AddComponent<ButtonClickBounce>();

        EventSystem.Down(rect.Node);
        w.Steps(2, 0.05f);
        var pressed = rect.LocalScale.x;
        // Leaving the button has to end the press by itself, as no pointer up is sent.
        EventSystem.Exit(rect.Node);
        w.Steps(5, 0.05f);
        var afterExit = rect.LocalScale;
        button.Interactable = false;
        EventSystem.Down(rect.Node);
        w.Steps(2, 0.05f);

        // The test adds no BounceAnimation, so ButtonClickBounce must have supplied the one on its
        // own node.
        Assert.Same(rect.GetComponent<BounceAnimation>(), feedback.bounce);
        Assert.True(pressed < Rest.x);
        Assert.Equal(Rest, afterExit);
        Assert.Equal(Rest, rect.LocalScale);
    }

    [Fact]
    public void A_physics_button_registers_once_when_modules_are_up_and_clicks_only_while_interactable()
    {
        using var w = new KitRig();
        var events = new EventManagerProbe();
        new ModulesApp(new Node("runner").AddComponent<RoutineRunner>(), events).MakeCurrent();
        var node = new Node("crate");
        node.Transform.LocalScale = Rest;
        node.AddComponent<BounceAnimation>();
        var crate = node.AddComponent<Physics2DButton>();
        var clicks = 0;

        crate.AddListener(() => clicks++);
        crate.AddListener(() => clicks += 10);
        // Adding listeners before the modules are up must not register yet, and two listeners must
        // still lead to a single registration afterwards.
        Assert.Empty(events.Registered);
        ModulesApp.Reach(AppState.ModulesInitialized);

        crate.OnPointerDown(Vector3.zero);
        w.Steps(2, 0.05f);
        var pressed = node.Transform.LocalScale.x;
        // No pointer up is sent here either, so the scale has to return to Rest without one.
        crate.OnClick(Vector3.zero);
        w.Steps(5, 0.05f);
        crate.Interactable = false;
        crate.OnPointerDown(Vector3.zero);
        crate.OnClick(Vector3.zero);
        w.Steps(2, 0.05f);

        Assert.Equal([crate], events.Registered);
        Assert.True(pressed < Rest.x);
        // 1 + 10 from the one accepted click; if the click on the disabled crate counted too, this
        // would be 22.
        Assert.Equal(11, clicks);
        Assert.Equal(Rest, node.Transform.LocalScale);
    }

    [Fact]
    public void A_physics_button_without_an_event_manager_logs_once()
    {
        using var w = new KitRig();
        new ModulesApp().MakeCurrent();
        var crate = new Node("crate").AddComponent<Physics2DButton>();

        crate.AddListener(() => { });
        crate.AddListener(() => { });
        ModulesApp.Reach(AppState.ModulesInitialized);
        crate.OnClick(Vector3.zero);

        // Two listeners and a later click still give one error, not one for each.
        Assert.Equal(["Physics2DButton requires IEventManager module!"], w.Errors);
    }

    private static BounceAnimation MakeBounce()
    {
        var node = new Node("button");
        // Set before the component is added, because the bounce takes its resting scale from the
        // node.
        node.Transform.LocalScale = Rest;
        return node.AddComponent<BounceAnimation>();
    }
}
