/*
 * Checks the looping and spinning animations, the manually driven animator and the two float maps
 * against worked numbers. The tests with components build a KitRig for a live world; the map test
 * needs none. The collection keeps them from running beside tests that share state such as
 * Time.TimeScale.
 */
using Engine;
using Ulvenca.Utils;
using Ulvenca.Utils.UI;

namespace Ui.Tests.Kit;

[Collection(StaticStateCollection.Name)]
public sealed class AnimationTests
{
    [Fact]
    public void The_loop_and_the_spinner_run_on_unscaled_time_while_the_game_is_paused()
    {
        using var w = new KitRig();
        var loop = new Node("pulse").AddComponent<CustomLoopAnimation>();
        var spinner = new Node("spinner").AddComponent<Rotator>();
        spinner.speed = 150f;
        Time.TimeScale = 0f;

        var scales = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            w.World.Step(0.3f);
            scales.Add(loop.Transform.LocalScale.x);
        }

        // The first frame shows 0, each later one adds 0.3, and the fifth is back at 0.
        Assert.Equal([0f, 0.3f, 0.6f, 0.9f, 0f], scales.Select(s => MathF.Round(s, 4)));
        // Five frames of 0.3 s at 150 degrees a second: 1.5 * 150 = 225.
        Assert.Equal(225f, spinner.Transform.LocalEulerAngles.z, 2);
    }

    /// <summary>
    /// Time 1 is held just short of the end, at 0.999 by name and 0.99 by index; -0.5 becomes 0,
    /// and 1.5 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.999f, 0.99f)]
    [InlineData(-0.5f, 0f, 0f)]
    [InlineData(1.5f, 1.5f, 1.5f)]
    [InlineData(0.25f, 0.25f, 0.25f)]
    public void A_manual_animator_holds_a_state_at_the_normalised_time(float time, float byName, float byIndex)
    {
        using var w = new KitRig();
        var node = new Node("door");
        var animator = node.AddComponent<Animator>();
        animator.AddState("closed", 1f);
        animator.AddState("open", 2f);
        var manual = node.AddComponent<ManualAnimator>();
        manual.stateHashes = [Animator.StateId("closed"), Animator.StateId("open")];

        manual.Evaluate(time, "open");
        // Read before the next call replaces the state: index 0 there means closed, the first
        // entry of stateHashes.
        var named = (animator.CurrentState, animator.NormalizedTime);
        manual.Evaluate(time, 0);
        manual.IsAnimating = false;

        Assert.Equal(("open", byName), named);
        Assert.Equal(("closed", byIndex), (animator.CurrentState, animator.NormalizedTime));
        Assert.False(animator.Enabled);
    }

    [Theory]
    [InlineData(-1f, 10f, -10f)]
    [InlineData(0.5f, 15f, 5f)]
    [InlineData(2f, 20f, 20f)]
    public void Float_maps_clamp_the_plain_one_and_extrapolate_the_range_one(float t, float plain, float ranged)
    {
        var map = new FloatMap { from = 10f, to = 20f };
        // 0..0.5 maps to 0..5, a slope of 10, so t = -1 gives -10 and t = 2 gives 20.
        var range = new FloatMap2 { from1 = 0f, to1 = 0.5f, from2 = 0f, to2 = 5f };

        Assert.Equal(plain, map.Evaluate(t), 4);
        Assert.Equal(ranged, range.Evaluate(t), 4);
    }
}
