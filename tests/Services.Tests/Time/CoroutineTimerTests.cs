/*
 * Checks the timer's promise waits frame by frame. A requested wait is queued, and the timer's
 * drain, once per frame, starts what is queued; from then on the wait is in a table where Cancel
 * can find it. Probes on an early and a late node act before and after that drain, and _events
 * collects what happened together with the frame number. Most tests request waits, step the
 * fixture and compare that list or the promises' states.
 */
using Engine;
using Ulvenca.Core;

namespace Services.Tests.Time;

[Collection(StaticStateCollection.Name)]
public sealed class CoroutineTimerTests : IDisposable
{
    private readonly ServicesRig _fixture = new();
    private readonly List<string> _events = new();
    private readonly FrameProbe _early;
    private readonly Ulvenca.CoroutineTimer.CoroutineTimer _timer;

    public CoroutineTimerTests()
    {
        // The creation order Early, Timer, Late sets the order of the frame callbacks: the first
        // probe acts before the timer's drain and the last one after it. Creating them in another
        // order would break the expected event lists.
        _early = new Node("Early").AddComponent<FrameProbe>();
        _timer = new Node("Timer").AddComponent<Ulvenca.CoroutineTimer.CoroutineTimer>();
        new Node("Late").AddComponent<FrameProbe>().Events = _events;
        _early.Events = _events;
    }

    public void Dispose() => _fixture.Dispose();

    /// Records "late N" after each frame's late-frame callbacks and runs an action in its frame callback.
    private sealed class FrameProbe : Behaviour
    {
        public List<string>? Events { get; set; }

        public Action? OnNextFrame { get; set; }

        protected override void OnFrame()
        {
            var action = OnNextFrame;
            // Cleared before the action runs, so the action runs once and may set another for the
            // next frame.
            OnNextFrame = null;
            action?.Invoke();
        }

        protected override void OnLateFrame()
        {
            // Both nodes carry this probe, so without the name check each frame would be recorded
            // twice.
            if (Node.Name == "Late") Events!.Add("late " + Engine.Time.FrameCount);
        }
    }

    /// <summary>
    /// The frame number is read when the promise resolves, not when the wait is requested.
    /// </summary>
    private void Record(IPromise promise, string name) => promise.Done(() => _events.Add(name + " " + Engine.Time.FrameCount));

    [Fact]
    public void The_next_frame_wait_resolves_at_the_end_of_the_frame_of_the_drain_that_starts_it()
    {
        _fixture.Steps(1);
        var lateProbe = EngineObject.FindAll<FrameProbe>()[1];
        _early.OnNextFrame = () => Record(_timer.WaitForNextFrame(), "before-drain");
        lateProbe.OnNextFrame = () => Record(_timer.WaitForNextFrame(), "after-drain");

        _fixture.Steps(2);

        // In frame 2 the early probe asks before the drain, so its wait starts at once and
        // resolves after "late 2". The late probe asks after the drain, so its wait starts only in
        // frame 3.
        Assert.Equal(["late 1", "late 2", "before-drain 2", "late 3", "after-drain 3"], _events);
    }

    [Fact]
    public void A_condition_already_true_resolves_inside_the_drain_that_starts_it()
    {
        Record(_timer.WaitUntil(() => true), "until");
        Record(_timer.WaitForMainThread(), "main");

        _fixture.Steps(1);

        // Both resolve within the first drain, before the late-frame callbacks of that same frame.
        Assert.Equal(["until 1", "main 1", "late 1"], _events);
    }

    [Fact]
    public void A_condition_is_checked_every_frame_until_it_holds()
    {
        var checks = 0;
        // The condition counts its own checks and holds at the third. The fourth frame shows that
        // it is not called again.
        Record(_timer.WaitUntil(() => ++checks == 3), "until");

        _fixture.Steps(4);

        Assert.Equal(3, checks);
        Assert.Contains("until 3", _events);
    }

    /// <summary>
    /// Each row gives a frame time and the shares expected over one second. With 0.25 the elapsed
    /// time hits 1 exactly and is reported, then the closing 1 follows. With 0.3 the step after 0.9
    /// would be 1.2, so only the closing 1 is seen.
    /// </summary>
    public static TheoryData<float, float[]> Evaluations => new()
    {
        { 0.25f, [0f, 0.25f, 0.5f, 0.75f, 1f, 1f] },
        { 0.3f, [0f, 0.3f, 0.6f, 0.9f, 1f] },
        { 2f, [0f, 1f] },
    };

    [Theory]
    [MemberData(nameof(Evaluations))]
    public void Evaluate_reports_the_elapsed_share_each_frame_from_0_to_1(float frameTime, float[] expected)
    {
        var seen = new List<float>();
        var done = _timer.Evaluate(1f, seen.Add);

        _fixture.Steps(8, frameTime);

        Assert.Equal(PromiseState.Resolved, done.CurrentState);
        Assert.Equal(expected.Length, seen.Count);
        // Compared to five decimals because repeated sums of 0.3 are not exact in a float.
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], seen[i], 5);
    }

    [Fact]
    public void Evaluate_over_no_time_in_a_frame_without_elapsed_time_ends_with_1()
    {
        var seen = new List<float>();
        var done = _timer.Evaluate(0f, seen.Add);

        // Duration and frame time are both zero, so a plain division would give 0/0; the expected
        // reports are still 0 and then 1.
        _fixture.Steps(2, 0f);

        Assert.Equal([0f, 1f], seen);
        Assert.Equal(PromiseState.Resolved, done.CurrentState);
    }

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_0_and_real_time_waits_do_not()
    {
        _fixture.World.Time.TimeScale = 0f;
        var scaled = _timer.WaitFor(0.5f);
        var unscaled = _timer.WaitForUnscaled(0.5f);

        // Four frames of 0.25 make one real second, past the 0.5 asked for, while scaled time has
        // not moved. The three frames after the scale returns to 1 give 0.75 scaled seconds.
        _fixture.Steps(4);

        Assert.Equal(PromiseState.Pending, scaled.CurrentState);
        Assert.Equal(PromiseState.Resolved, unscaled.CurrentState);

        _fixture.World.Time.TimeScale = 1f;
        _fixture.Steps(3);
        Assert.Equal(PromiseState.Resolved, scaled.CurrentState);
    }

    [Fact]
    public void Cancel_knows_a_wait_only_once_its_drain_started_it_and_a_cancelled_wait_never_settles()
    {
        var early = _timer.WaitFor(0.5f);
        // Still queued, so Cancel does not know it, returns false and leaves it to run: this wait
        // resolves at the end of the test.
        Assert.False(_timer.Cancel(early));
        Assert.False(_timer.Cancel(null));

        var late = _timer.WaitFor(0.5f);
        _fixture.Steps(1);
        Assert.True(_timer.Cancel(late));
        // The first Cancel took the wait out of the table, so a second one finds nothing.
        Assert.False(_timer.Cancel(late));

        _fixture.Steps(4);
        Assert.Equal(PromiseState.Resolved, early.CurrentState);
        Assert.Equal(PromiseState.Pending, late.CurrentState);
        Assert.False(_timer.Cancel(early));
    }

    // The stop itself waits for the next drain; a wait due before it must still not settle.
    [Fact]
    public void A_wait_cancelled_by_another_wait_due_in_the_same_frame_never_settles()
    {
        var first = _timer.WaitFor(0.5f);
        var second = _timer.WaitFor(0.5f);
        // Its condition becomes true through the first wait, so it falls due in the very frame in
        // which it is cancelled.
        var sameFrameUntil = _timer.WaitUntil(() => first.CurrentState == PromiseState.Resolved);
        var cancelled = new List<bool>();
        // Runs while the first wait resolves, before the other two have settled. Both cancels must
        // report true and both promises must stay pending.
        first.Done(() =>
        {
            cancelled.Add(_timer.Cancel(second));
            cancelled.Add(_timer.Cancel(sameFrameUntil));
        });

        _fixture.Steps(5);

        Assert.Equal(PromiseState.Resolved, first.CurrentState);
        Assert.Equal([true, true], cancelled);
        Assert.Equal(PromiseState.Pending, second.CurrentState);
        Assert.Equal(PromiseState.Pending, sameFrameUntil.CurrentState);
        Assert.Equal(0, _timer.ActiveWaitCount);
    }

    // A long session starts waits without end: each must leave the table when its routine ends,
    // however it ends.
    [Fact]
    public void A_wait_leaves_the_table_when_its_routine_ends()
    {
        var finished = new List<IPromise>();
        // Makes 10,000 waits of four kinds, each short enough to end within the three frames
        // stepped below.
        for (var i = 0; i < 2500; i++)
        {
            finished.Add(_timer.WaitForNextFrame());
            finished.Add(_timer.WaitUntil(() => true));
            finished.Add(_timer.Evaluate(0.01f, _ => { }));
            finished.Add(_timer.WaitFor(0.01f));
        }
        // Ends by an exception: its promise never settles, yet its entry must leave the table like
        // the others.
        var throwing = _timer.WaitUntil(() => throw new InvalidOperationException("bad condition"));
        var running = _timer.WaitFor(60f);

        _fixture.Steps(3);

        Assert.All(finished, promise => Assert.Equal(PromiseState.Resolved, promise.CurrentState));
        Assert.Equal(PromiseState.Pending, throwing.CurrentState);
        // The one left is the 60-second wait.
        Assert.Equal(1, _timer.ActiveWaitCount);
        // The predicate calls Cancel on each ended wait, and none may still be known.
        Assert.DoesNotContain(finished.Append(throwing), _timer.Cancel);
        Assert.True(_timer.Cancel(running));
        Assert.Equal(0, _timer.ActiveWaitCount);
    }

    [Fact]
    public void Work_from_another_thread_reaches_the_main_thread_in_request_order_at_the_next_drain()
    {
        _fixture.Steps(1);
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        var worker = new Thread(() =>
        {
            Record(_timer.WaitForMainThread().Done(() => threads.Add(Environment.CurrentManagedThreadId)), "first");
            Record(_timer.WaitUntil(() => true), "second");
        });
        worker.Start();
        // Joining first means that both requests are queued, in order, before the main thread goes
        // on. The events still hold only "late 1", so nothing was resolved on the worker.
        worker.Join();

        Assert.Equal(["late 1"], _events);
        _fixture.Steps(1);

        Assert.Equal(["late 1", "first 2", "second 2", "late 2"], _events);
        // The callback was added on the worker but runs on the thread that steps the world.
        Assert.Equal([mainThread], threads);
    }

    [Fact]
    public void The_update_event_runs_once_per_frame_before_the_drain()
    {
        var updates = 0;
        _timer.OnUpdate += () => _events.Add("update " + ++updates);
        Record(_timer.WaitForMainThread(), "drain");

        _fixture.Steps(2);

        // In the first frame the update event comes before the drain. The second frame has an
        // update but no drain line, since nothing was queued.
        Assert.Equal(["update 1", "drain 1", "late 1", "update 2", "late 2"], _events);
    }

    [Fact]
    public void A_throwing_action_ends_the_drain_and_the_rest_run_at_the_next_frame()
    {
        _timer.WaitForMainThread().Done(() => throw new InvalidOperationException("bad callback"));
        Record(_timer.WaitForMainThread(), "after");

        _fixture.Steps(1);
        // The exception is logged and does not stop the frame, as "late 1" shows, but the action
        // queued behind it has not run. It keeps its place and runs in frame 2.
        Assert.Equal(["late 1"], _events);
        Assert.Single(_fixture.Log.Texts(LogLevel.Exception), e => e.Contains("bad callback"));

        _fixture.Steps(1);
        Assert.Equal(["late 1", "after 2", "late 2"], _events);
    }
}
