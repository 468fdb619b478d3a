/*
 * Pins down the order of events inside one engine frame: component callbacks, routine resumption,
 * end-of-frame waits and scene switches. Each test builds nodes in the world owned by WorldRig,
 * advances it with Steps, then compares the lines that the components added to Recorder. Recorder
 * is static and shared, so the class joins the static-state collection, whose tests xUnit does not
 * run in parallel with one another. The small behaviours at the top are the probes that log or
 * count.
 */
using System.Collections;

namespace Engine.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class FrameStepTests : IDisposable
{
    private readonly WorldRig _t = new();

    public void Dispose() => _t.Dispose();

    /// In its first frame callback it starts a routine that waits for the next frame and another
    /// that waits for the end of the frame.
    private sealed class Starter : Behaviour
    {
        private bool _started;

        protected override void OnFrame()
        {
            Recorder.Add($"frame {Time.FrameCount}");
            // The flag limits the routines to the first frame; without it each frame would start
            // two more and the expected log would keep growing.
            if (_started) return;
            _started = true;
            StartRoutine(Waits(null, "next"));
            StartRoutine(Waits(Wait.EndOfFrame, "eof"));
        }

        protected override void OnLateFrame() => Recorder.Add($"late {Time.FrameCount}");

        private static IEnumerator Waits(object? wait, string label)
        {
            // Runs inside StartRoutine itself, up to the first yield, which is why both "begins"
            // lines appear in frame 1 before "late 1".
            Recorder.Add($"{label} begins {Time.FrameCount}");
            yield return wait;
            Recorder.Add($"{label} resumes {Time.FrameCount}");
        }
    }

    private sealed class SceneSwitcher : FrameProbe
    {
        protected override void OnFrame()
        {
            base.OnFrame();
            // Only asks for the load and drops the returned handle. The scene stays alive for the
            // rest of frame 2, so "a late" is still logged before "a disabled".
            if (Time.FrameCount == 2) _ = Node.World.Scenes.LoadAsync(2);
        }
    }

    private class Ticker : Behaviour
    {
        /// <summary>
        /// GetType gives the run-time class, so a QuietTicker running this inherited callback logs
        /// "QuietTicker frame".
        /// </summary>
        protected override void OnFrame() => Recorder.Add($"{GetType().Name} frame");
    }

    // Overrides nothing itself: its base class's callback is its own.
    private sealed class QuietTicker : Ticker;

    private sealed class Hider : Behaviour
    {
        // Hides the callback instead of overriding it: the engine never calls it.
        public new void OnFrame() => Recorder.Add("hider frame");
    }

    private sealed class Looper : Behaviour
    {
        public int Turns;

        public IEnumerator Loop()
        {
            while (true)
            {
                Turns++;
                yield return null;
            }
        }
    }

    [Fact]
    public void RoutineStartedInAFrameCallbackResumesNextFrame_EndOfFrameWaitsRunAfterLateFrame()
    {
        new Node("S").AddComponent<Starter>();
        _t.Steps(3);

        Assert.Equal(
        [
            "frame 1", "next begins 1", "eof begins 1", "late 1", "eof resumes 1",
            "frame 2", "next resumes 2", "late 2",
            "frame 3", "late 3",
        ], Recorder.Events);
    }

    [Fact]
    public void SceneLoadAskedForDuringAFrameHappensAtItsEnd_PersistentObjectsSurvive()
    {
        var scenes = _t.World.Scenes;
        scenes.Register(1, "One", () =>
        {
            new Node("a").AddComponent<SceneSwitcher>();
            new Node("b").AddComponent<Probe>();
        });
        scenes.Register(2, "Two", () => new Node("c").AddComponent<Probe>());
        var keeper = new Node("k");
        var kept = keeper.AddComponent<Probe>();
        EngineObject.KeepAcrossScenes(keeper);
        // The scene comes up within the next step but too late for its start callbacks, so "a
        // start" and "b start" fall after the log is cleared.
        scenes.Load(1);
        _t.Steps(1);
        var a = Node.Find("a");
        Recorder.Events.Clear();

        // The first of these steps is frame 2, where the switch is requested and carried out at
        // the end; the second gives the new scene its "c start".
        _t.Steps(2);

        Assert.Equal(
        [
            "a start", "b start", "a frame", "a late",
            "a disabled", "b disabled", "a destroyed", "b destroyed", "c created", "c enabled",
            "c start",
        ], Recorder.Events);
        Assert.True(a == null);
        Assert.True(kept);
        Assert.Same(scenes.Persistent, keeper.Scene);
        Assert.Equal(["Two"], scenes.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void TimeScaleZeroStopsScaledWaitsButNotRealTimeWaits()
    {
        var looper = new Node("L").AddComponent<Looper>();
        var scaled = looper.StartRoutine(WaitThen(new WaitSeconds(0.125f), "scaled"));
        var real = looper.StartRoutine(WaitThen(new WaitRealSeconds(0.125f), "real"));

        _t.World.Time.TimeScale = 0f;
        // Ten steps of 0.03125 s make 0.3125 s, well past the 0.125 s wait, yet scaled time has
        // not moved at all.
        _t.Steps(10, dt: 0.03125f);
        Assert.Equal(["real"], Recorder.Events);
        Assert.True(real.IsDone);
        Assert.False(scaled.IsDone);

        _t.World.Time.TimeScale = 1f;
        // Three steps give 0.09375 s of scaled time, still short of 0.125; the fourth reaches it
        // exactly. These values are exact binary fractions, so no rounding shifts the step on
        // which the wait ends.
        _t.Steps(3, dt: 0.03125f);
        Assert.Equal(["real"], Recorder.Events);
        _t.Steps(1, dt: 0.03125f);
        Assert.Equal(["real", "scaled"], Recorder.Events);
    }

    private static IEnumerator WaitThen(object wait, string label)
    {
        yield return wait;
        Recorder.Add(label);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RoutineEndsWhenItsNodeIsDeactivated_NotWhenOnlyTheComponentIsDisabled(bool deactivateNode)
    {
        var looper = new Node("L").AddComponent<Looper>();
        var routine = looper.StartRoutine(looper.Loop());
        _t.Steps(2);
        // One turn runs inside StartRoutine and one in each of the two steps.
        Assert.Equal(3, looper.Turns);

        if (deactivateNode) looper.Node.SetActive(false);
        else looper.Enabled = false;
        _t.Steps(2);
        if (deactivateNode) looper.Node.SetActive(true);
        else looper.Enabled = true;
        _t.Steps(1);

        Assert.Equal(deactivateNode, routine.IsDone);
        // Deactivating the node ends the routine for good, so turning it back on leaves the count
        // at 3. Disabling only the component lets it run through all three later steps: 3 + 2 + 1
        // = 6.
        Assert.Equal(deactivateNode ? 3 : 6, looper.Turns);
    }

    [Fact]
    public void A_class_gets_the_callbacks_it_or_a_base_class_overrides_and_none_it_only_hides()
    {
        new Node("Ticking").AddComponent<Ticker>();
        new Node("Inheriting").AddComponent<QuietTicker>();
        new Node("Hiding").AddComponent<Hider>();

        _t.Steps(1);

        Assert.Equal(["Ticker frame", "QuietTicker frame"], Recorder.Events);
    }
}
