/*
 * Checks two short-lived visuals that are reused through pools: a floating text advanced by hand
 * with Process, and a particle effect whose copies return after a timed wait. Both build an
 * inactive-until-needed template, take copies and compare their state at chosen moments. Values
 * are captured in locals during the run because later steps change the same objects, and the
 * assertions follow.
 */
using Engine;
using Ulvenca.Core.Pooling;
using Ulvenca.Utils;

namespace Ui.Tests.Kit;

[Collection(StaticStateCollection.Name)]
public sealed class PooledEffectTests
{
    [Fact]
    public void A_pop_text_rises_tints_and_scales_over_its_life_then_holds_until_returned_to_its_pool()
    {
        using var w = new KitRig();
        // With a duration of 2 and linear curves, progress is half the elapsed seconds, which
        // keeps the expected numbers simple.
        var template = Templates.Build("pop", root =>
        {
            var pop = root.AddComponent<PopText>();
            pop.text = new Node("label").AddComponent<Label>();
            pop.text.Transform.SetParent(root.Transform, false);
            pop.duration = 2f;
            pop.speed = 4f;
            pop.flyUpCurve = Curve.Linear(0f, 0f, 1f, 1f);
            pop.scaleCurve = Curve.Linear(0f, 1f, 1f, 3f);
            pop.gradient.SetKeys([new GradientColorKey(Color.black, 0f), new GradientColorKey(Color.white, 1f)], []);
        });
        var pool = new SimplePool<PopText>(() => EngineObject.Instantiate(template.GetComponent<PopText>()!));

        var pop = pool.Take();
        pop.Show("+5", new Vector3(1f, 2f, 0f), Quaternion.identity);
        var shown = (pop.Node.ActiveSelf, pop.text!.Text, pop.Transform.LocalScale.x, pop.text.Color);
        pop.Process(1f);
        // After 1 of 2 seconds the curves stand at 0.5 and 2, so the text has risen 4 * 0.5 = 2,
        // from y 2 to 4, and its scale is 2.
        var half = (pop.Transform.Position, pop.Transform.LocalScale.x);
        // This takes the elapsed time to 2.5, past the duration. The position is then zeroed by
        // hand, so any further movement by the next Process would show.
        pop.Process(1.5f);
        pop.Transform.Position = Vector3.zero;
        pop.Process(1f);

        Assert.Equal((true, "+5", 1f, Color.black), shown);
        Assert.Equal((new Vector3(1f, 4f, 0f), 2f), half);
        Assert.Equal(Vector3.zero, pop.Transform.Position);
        Assert.True(pop.Node.ActiveSelf);

        pop.ReturnToPool();
        Assert.False(pop.Node.ActiveSelf);
        // The returned text is handed out first; with the pool empty again, the next Take has to
        // build another.
        Assert.Same(pop, pool.Take());
        Assert.NotSame(pop, pool.Take());
    }

    [Fact]
    public void An_effect_plays_pooled_copies_that_go_back_after_their_duration_in_unscaled_time()
    {
        using var w = new KitRig();
        // The effect gets its wait from the current application's timer, so this must be in place
        // before Play.
        new ModulesApp(new Node("timer").AddComponent<UnscaledTimer>()).MakeCurrent();
        var spark = Templates.Build("spark", root => root.AddComponent<ParticleSystem>().Duration = 0.5f);
        var node = new Node("effects");
        // The node stays inactive until capacity and fx are set, because activation is what fills
        // the pool with two copies.
        node.SetActive(false);
        var effect = node.AddComponent<Effect>();
        effect.capacity = 2;
        effect.fx = spark.GetComponent<ParticleSystem>();
        node.SetActive(true);
        // Scaled time stands still from here, so copies can go back only if the wait uses real
        // time.
        Time.TimeScale = 0f;

        Assert.Equal(2, node.Transform.ChildCount);
        effect.Play(new Vector3(5f, 0f, 0f));
        var first = Playing(node).Single();
        var firstPlaying = first.IsPlaying;
        w.World.Step(0.3f);
        effect.Play(Vector3.zero);
        // The first copy is still out at 0.3 s, so these two plays use the one idle copy and force
        // a third, hence three children at the end.
        effect.Play(Vector3.zero);
        // The first copy has now run 0.6 s, past its 0.5, while the other two have run 0.3.
        w.World.Step(0.3f);
        var afterFirstEnded = Playing(node).Count;
        w.Steps(2, 0.3f);

        Assert.Equal(new Vector3(5f, 0f, 0f), first.Transform.Position);
        Assert.True(firstPlaying);
        Assert.Equal(2, afterFirstEnded);
        Assert.Empty(Playing(node));
        Assert.Equal(3, node.Transform.ChildCount);
    }

    /// <summary>
    /// Idle pooled copies are inactive and are not found by this search, so the result is the set
    /// of copies in use.
    /// </summary>
    private static List<ParticleSystem> Playing(Node effects) =>
        effects.GetComponentsInChildren<ParticleSystem>().ToList();
}
