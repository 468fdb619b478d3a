/*
 * Checks Dispatcher, which queues actions from any thread and runs them on the thread that calls
 * Process. Some tests call Process by hand to act as one frame; others step the world, where the
 * dispatcher object does it. The first Process also fixes which thread counts as the main one, so
 * tests differ in whether they call it before acting. Promise settling is tested on top of this
 * queue, with thread ids recorded in callbacks and in ThreadSink to show where the work ran.
 */
using Engine;
using Ulvenca.Core;

namespace Core.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class DispatcherTests : IDisposable
{
    private static readonly Exception Boom = new("boom");
    private readonly EngineRig _engine = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Initialize_makes_one_dispatcher_object_that_survives_scene_loads()
    {
        _engine.World.Scenes.Register(0, "Loader", () => { });
        _engine.World.Scenes.Register(1, "Level", () => { });
        _engine.World.Scenes.Load(0);

        Dispatcher.Initialize();
        // The second call must find the existing object and add nothing.
        Dispatcher.Initialize();
        var node = Node.Find("Dispatcher");
        _engine.World.Scenes.Load(1);
        // The step gives the dispatcher its first frame; until then IsOnMainThread is false even
        // on this thread.
        _engine.World.Step(0.02f);

        Assert.True(node != null);
        Assert.Same(node, EngineObject.FindFirst<Dispatcher>()!.Node);
        Assert.Single(EngineObject.FindAll<Dispatcher>());
        Assert.True(Dispatcher.IsOnMainThread);
    }

    [Fact]
    public void The_main_thread_is_the_one_that_ran_the_first_step_while_the_object_lives()
    {
        Dispatcher.Initialize();
        Assert.False(Dispatcher.IsOnMainThread);

        Dispatcher.Process();
        // Starts as true so that the check fails if the worker never writes its answer.
        var onWorker = true;
        EngineRig.OnWorker(() => onWorker = Dispatcher.IsOnMainThread);

        Assert.True(Dispatcher.IsOnMainThread);
        Assert.False(onWorker);

        EngineObject.Destroy(EngineObject.FindFirst<Dispatcher>()!.Node);
        _engine.World.Step(0.02f);
        Assert.False(Dispatcher.IsOnMainThread);
    }

    // Where: "worker" (after the first frame), "early" (main thread before the first frame), "main".
    [Theory]
    [InlineData("Resolve(x, true)", "worker", true)]
    [InlineData("Reject(e, true)", "worker", true)]
    [InlineData("valueless Reject(e, true)", "worker", true)]
    [InlineData("ResolveOnMainThread", "worker", true)]
    [InlineData("Resolve(x, true)", "early", true)]
    [InlineData("Reject(e, true)", "early", true)]
    [InlineData("valueless Reject(e, true)", "early", true)]
    [InlineData("ResolveOnMainThread", "early", true)]
    [InlineData("Resolve(x, true)", "main", false)]
    [InlineData("Reject(e, true)", "main", false)]
    [InlineData("valueless Reject(e, true)", "main", false)]
    [InlineData("ResolveOnMainThread", "main", true)]
    public void Main_thread_settling_waits_for_the_next_step_unless_already_on_the_main_thread(string operation, string where, bool deferred)
    {
        Dispatcher.Initialize();
        // In the "early" case no step has run, so this thread does not yet count as the main one
        // and settling is put off as if from a worker.
        if (where != "early") Dispatcher.Process();
        var mainThread = Environment.CurrentManagedThreadId;
        var typed = Promise<int>.Create();
        var plain = Promise.Create();
        // Both promises exist in every case; this picks the one that the operation settles, so the
        // state is read from the right one.
        IBasePromise promise = operation is "Resolve(x, true)" or "Reject(e, true)" ? typed : plain;
        // Zero is not a valid managed thread id, so a callback that never ran fails the last
        // thread check.
        var settledOn = 0;
        typed.Always(_ => settledOn = Environment.CurrentManagedThreadId);
        plain.Always(() => settledOn = Environment.CurrentManagedThreadId);
        Action settle = operation switch
        {
            "Resolve(x, true)" => () => typed.Resolve(5, true),
            "Reject(e, true)" => () => typed.Reject(Boom, true),
            "valueless Reject(e, true)" => () => plain.Reject(Boom, true),
            _ => plain.ResolveOnMainThread,
        };

        if (where == "worker") EngineRig.OnWorker(settle);
        else settle();
        // Taken before the next step, so Pending here means the settling was queued and did not
        // happen at once.
        var stateBefore = promise.CurrentState;
        Dispatcher.Process();

        // ResolveOnMainThread is queued even when called on the main thread; the overloads with
        // the flag settle at once there.
        Assert.Equal(deferred, stateBefore == PromiseState.Pending);
        Assert.NotEqual(PromiseState.Pending, promise.CurrentState);
        Assert.Equal(mainThread, settledOn);
        Assert.Empty(_engine.Log.Entries);
    }

    [Fact]
    public void A_deferred_resolve_of_a_promise_settled_meanwhile_logs_on_the_main_thread_at_the_step()
    {
        Dispatcher.Initialize();
        Dispatcher.Process();
        var sink = new ThreadSink();
        _engine.World.Log.AddSink(sink);
        var promise = Promise<int>.Create();

        EngineRig.OnWorker(() => promise.Resolve(1, true));
        // The worker's resolve is still in the queue, so this one wins and the promise keeps 2.
        promise.Resolve(2);
        Assert.Empty(sink.Lines);
        Dispatcher.Process();

        // The queued resolve finds the promise settled during Process, on this thread. The text is
        // compared letter for letter with what the promise logs.
        Assert.Equal([(Environment.CurrentManagedThreadId, "Trying to relolve promise with state: Resolved")], sink.Lines);
        var value = 0;
        promise.Done(v => value = v);
        Assert.Equal(2, value);
    }

    // The value-less Reject tests the state on the calling thread before it hops; the valued
    // settling hops first and tests the state when the posted call runs on the main thread.
    [Theory]
    [InlineData("valueless Reject(e, true)", true, "Trying to reject promise with state: Resolved")]
    [InlineData("Reject(e, true)", false, "Trying to reject promise with state: Resolved")]
    [InlineData("Resolve(x, true)", false, "Trying to relolve promise with state: Resolved")]
    public void Settling_from_a_worker_a_promise_already_settled_logs_on_the_worker_only_when_value_less(string operation, bool onWorker, string line)
    {
        Dispatcher.Initialize();
        Dispatcher.Process();
        var sink = new ThreadSink();
        _engine.World.Log.AddSink(sink);
        var plain = Promise.Create();
        var typed = Promise<int>.Create();
        plain.Resolve();
        typed.Resolve(2);
        var worker = 0;

        EngineRig.OnWorker(() =>
        {
            worker = Environment.CurrentManagedThreadId;
            if (operation == "valueless Reject(e, true)") plain.Reject(Boom, true);
            else if (operation == "Reject(e, true)") typed.Reject(Boom, true);
            else typed.Resolve(1, true);
        });
        // Lines returns a copy, so this stays as it was before the step even if Process logs more.
        var atOnce = sink.Lines;
        Dispatcher.Process();

        var loggedOn = onWorker ? worker : Environment.CurrentManagedThreadId;
        Assert.Equal(onWorker ? [(worker, line)] : [], atOnce);
        // One line in total: the value-less reject stops at its check on the worker and queues
        // nothing that could log again at the step.
        Assert.Equal([(loggedOn, line)], sink.Lines);
        Assert.Equal((PromiseState.Resolved, PromiseState.Resolved), (plain.CurrentState, typed.CurrentState));
        var value = 0;
        typed.Done(v => value = v);
        // Done still delivers 2, so the late settling did not replace the value.
        Assert.Equal(2, value);
    }

    [Fact]
    public void An_action_posted_during_a_batch_runs_in_the_next_step()
    {
        Dispatcher.RunOnMainThread(() =>
        {
            _calls.Add("first");
            Dispatcher.RunOnMainThread(() => _calls.Add("posted by first"));
        });
        // OnWorker waits for its thread to end, so this action is queued behind the first before
        // Process starts.
        EngineRig.OnWorker(() => Dispatcher.RunOnMainThread(() => _calls.Add("from worker")));

        // The batch is fixed when the step begins; otherwise an action that posts itself again
        // could keep one step running forever.
        Dispatcher.Process();
        Assert.Equal(["first", "from worker"], _calls);
        Dispatcher.Process();
        // A further step shows that the posted action has run once and is not repeated.
        Dispatcher.Process();
        Assert.Equal(["first", "from worker", "posted by first"], _calls);
    }

    [Fact]
    public void Actions_behind_a_throwing_one_run_once_in_the_next_step_before_newer_ones()
    {
        Dispatcher.RunOnMainThread(() => _calls.Add("a"));
        Dispatcher.RunOnMainThread(() =>
        {
            _calls.Add("throws");
            Dispatcher.RunOnMainThread(() => _calls.Add("posted by the thrower"));
            throw new InvalidOperationException("action failed");
        });
        Dispatcher.RunOnMainThread(() => _calls.Add("c"));
        Dispatcher.RunOnMainThread(() => throw new InvalidOperationException("second failure"));
        Dispatcher.RunOnMainThread(() => _calls.Add("e"));

        // Runs "a" and the thrower, whose exception leaves Process. The three actions behind it
        // are kept for the next step.
        Assert.Throws<InvalidOperationException>(Dispatcher.Process);
        Dispatcher.RunOnMainThread(() => _calls.Add("newer"));
        // Starts with the kept "c", then meets the second failure, which leaves "e" behind in
        // turn.
        Assert.Throws<InvalidOperationException>(Dispatcher.Process);
        // Two more steps finish the rest: "e" comes before the action posted by the thrower, and
        // that one before "newer", which was queued later.
        Dispatcher.Process();
        Dispatcher.Process();

        Assert.Equal(["a", "throws", "c", "e", "posted by the thrower", "newer"], _calls);
    }

    [Fact]
    public void The_dispatcher_object_runs_the_queue_every_frame_and_the_engine_logs_a_failure()
    {
        Dispatcher.Initialize();
        Dispatcher.RunOnMainThread(() => throw new InvalidOperationException("action failed"));
        Dispatcher.RunOnMainThread(() => _calls.Add("behind"));

        _engine.World.Step(0.02f);
        Assert.Empty(_calls);
        // The engine catches the exception and logs it, so Step itself does not throw, and the
        // action behind it waits for the next frame.
        Assert.Contains(_engine.Log.Entries, e => e.Level == LogLevel.Exception && e.Text.Contains("action failed"));
        _engine.World.Step(0.02f);
        Assert.Equal(["behind"], _calls);
    }

    [Fact]
    public void Run_async_hands_the_action_and_its_state_to_a_worker()
    {
        Dispatcher.Initialize();
        // Makes this thread the main one first; without that, IsOnMainThread would be false
        // everywhere and the check on the worker would prove nothing.
        Dispatcher.Process();
        using var done = new CountdownEvent(2);
        var seen = new List<object?>();
        Dispatcher.RunAsync(() =>
        {
            // The two actions may run at the same time and List is not made for concurrent writes.
            // Each adds before it signals, so both entries are present once the wait ends.
            lock (seen) seen.Add(Dispatcher.IsOnMainThread);
            done.Signal();
        });
        Dispatcher.RunAsync(state =>
        {
            lock (seen) seen.Add(state);
            done.Signal();
        }, "state");

        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(2, seen.Count);
        // The workers may finish in either order, so the entries are looked up and not compared by
        // position.
        Assert.Contains(false, seen);
        Assert.Contains("state", seen);
    }

    private sealed class ThreadSink : ILogSink
    {
        private readonly List<(int Thread, string Text)> _lines = new();

        public IReadOnlyList<(int Thread, string Text)> Lines
        {
            // Copies under the lock that Write takes, so a caller can go through the lines while
            // another thread logs.
            get { lock (_lines) return _lines.ToArray(); }
        }

        public void Write(LogLevel level, string text)
        {
            lock (_lines) _lines.Add((Environment.CurrentManagedThreadId, text));
        }
    }
}
