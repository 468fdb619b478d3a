/*
 * Checks the animator's parameters, its playback of named states and the events placed along a
 * state. States are added with a length in seconds, the world is stepped by a known time, and the
 * state, normalized time or recorded calls are compared. Body records the frame in which a timed
 * event reached it.
 */
namespace Engine.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class AnimatorTests
{
    private sealed class Body : Behaviour
    {
        public readonly List<string> Calls = new();

        /// <summary>
        /// Private, so the event must find the method by name even when it is not public.
        /// </summary>
        private void StepLeft() => Calls.Add($"left {Time.FrameCount}");

        public void StepRight() => Calls.Add($"right {Time.FrameCount}");
    }

    [Fact]
    public void Parameters_read_back_what_was_set()
    {
        using var w = new WorldRig();
        var animator = new Node("body").AddComponent<Animator>();

        animator.SetBool("run", true);
        animator.SetBool("die", true);
        animator.SetBool("die", false);
        animator.SetTrigger("jump");

        Assert.True(animator.GetBool("run"));
        Assert.False(animator.GetBool("die"));
        Assert.False(animator.GetBool("never set"));
        Assert.True(animator.IsTriggerSet("jump"));
        animator.ResetTrigger("jump");
        Assert.False(animator.IsTriggerSet("jump"));
    }

    [Fact]
    public void A_state_played_by_name_or_id_runs_from_the_given_time_at_its_speed_until_disabled()
    {
        using var w = new WorldRig();
        var animator = new Node("body").AddComponent<Animator>();
        animator.AddState("idle", 1f, loop: true);
        animator.AddState("climb", 2f);
        w.World.Step(0.1f);
        // The first state added runs without a call to Play.
        Assert.Equal("idle", animator.CurrentState);

        animator.Play("climb", 0, 0.25f);
        animator.Speed = 2f;
        w.World.Step(0.1f);
        // 0.1 seconds at speed 2 is 0.2 of a 2 second state, so the time moves by 0.1 from 0.25.
        Assert.Equal(0.35f, animator.NormalizedTime, 4);

        animator.Enabled = false;
        w.World.Step(0.1f);
        Assert.Equal(0.35f, animator.NormalizedTime, 4);

        animator.Play(Animator.StateId("idle"), -1, 0.999f);
        Assert.Equal("idle", animator.CurrentState);
        Assert.Equal(0.999f, animator.NormalizedTime);
        // An unknown state leaves the current one running and logs a warning.
        animator.Play("missing");
        Assert.Equal("idle", animator.CurrentState);
        Assert.Contains(w.Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void Timed_events_call_the_method_on_the_node_each_time_the_state_passes_them()
    {
        using var w = new WorldRig();
        var node = new Node("body");
        var body = node.AddComponent<Body>();
        var animator = node.AddComponent<Animator>();
        animator.AddState("walk", 1f, loop: true).AddEvent(0f, "StepLeft").AddEvent(0.5f, "StepRight");

        w.Steps(6, 0.25f);

        // The times after the steps are 0.25, 0.5, 0.75, 1, 1.25 and 1.5: the event at 0 fires on
        // the start and on the wrap in frame 4, the one at 0.5 in frames 2 and 6.
        Assert.Equal(["left 1", "right 2", "left 4", "right 6"], body.Calls);
    }
}
