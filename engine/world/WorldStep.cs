/*
 * Drives one frame of the world: Step runs the phases in a set order and the private methods below
 * carry out some of them. Behaviours wait in _startQueue until RunStarts, and the fixed, frame and
 * late-frame passes call just those that are enabled, started and not destroyed. Fixed steps come
 * before starts, so a behaviour started in this frame gets its first fixed step in a later one,
 * though its frame callback can follow at once. List compaction comes last, after the passes that
 * walk the lists by index.
 */
namespace Engine;

/// The frame step.
public sealed partial class World
{
    /// <summary>
    /// Time carried between frames that has not yet filled a fixed step. With a step of 0.02, a
    /// frame of 0.05 runs two steps and leaves 0.01 here.
    /// </summary>
    private double _fixedAccumulator;
    private bool _inStep;

    internal bool InStep => _inStep;

    /// Advances one frame of dt real seconds. After the pending start-up hooks and the clock, its
    /// phases run in order: (1) input, (2) fixed steps (callbacks, then physics), (3) starts,
    /// (4) frame callbacks, (5) routines, then due delayed calls, (6) late-frame callbacks,
    /// (7) end-of-frame routines, (8) destruction, (9) scene loads; then layouts and compaction.
    public void Step(float dt)
    {
        // Checked before the try, so a refused nested call does not reach the finally and clear
        // the flag of the step still running.
        if (_inStep) throw new InvalidOperationException("Step was called from inside a frame step.");
        // Written as a negated comparison so that NaN, for which each comparison is false, is
        // refused along with negative values.
        if (!(dt >= 0f) || float.IsInfinity(dt))
            throw new ArgumentOutOfRangeException(nameof(dt), dt, "The frame time must be a finite number, 0 or more.");
        _inStep = true;
        try
        {
            RunStartupHooks();
            Time.BeginFrame(dt);
            BeginFrameInput();
            RunFixedSteps();
            RunStarts();
            RunFrameCallbacks();
            Routines.ResumeFramePass();
            DelayedCalls.RunDue();
            RunLateFrameCallbacks();
            Routines.ResumeEndOfFramePass();
            CarryOutDestruction();
            Scenes.ProcessRequests();
            ApplyLayoutsSafely();
            CompactLists();
            Routines.Compact();
            DelayedCalls.Compact();
        }
        finally
        {
            _inStep = false;
        }
    }

    private void ApplyLayoutsSafely()
    {
        // A layout failure is logged here, so the compaction that follows in Step still runs.
        try
        {
            ApplyLayouts();
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e);
        }
    }

    private void BeginFrameInput()
    {
        try
        {
            Input.BeginFrame();
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e);
        }
        // Has its own try, so a failure in the input above does not keep the web requests from
        // being drained.
        try
        {
            WebRequestPump.Drain();
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e);
        }
    }

    private void RunFixedSteps()
    {
        _fixedAccumulator += Time.DeltaTime;
        var step = (double)Time.FixedDeltaTime;
        // The tolerance keeps a frame time equal to the fixed step from missing its step by rounding.
        while (_fixedAccumulator + 1e-9 >= step)
        {
            _fixedAccumulator -= step;
            Time.InFixedStep = true;
            try
            {
                // Read once, so behaviours appended by a callback wait for the next pass.
                var count = _fixedStep.Count;
                for (var i = 0; i < count; i++)
                {
                    var b = _fixedStep[i];
                    if (b.EnabledRaised && b.Started && !b.IsDestroyed) b.RunFixedStep();
                }
                if (PhysicsStep != null)
                {
                    try
                    {
                        PhysicsStep.Step(Time.FixedDeltaTime);
                    }
                    catch (Exception e)
                    {
                        Engine.Log.Exception(e);
                    }
                }
            }
            finally
            {
                Time.InFixedStep = false;
            }
            // Read again because a callback may have changed the fixed step, and the loop
            // condition must use the new length.
            step = Time.FixedDeltaTime;
        }
        // The tolerance can let a step run up to 1e-9 short, which leaves a tiny negative
        // remainder; it is dropped, not owed by the next frame.
        if (_fixedAccumulator < 0) _fixedAccumulator = 0;
    }

    /// Behaviours enabled during this pass start in the next frame.
    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // The queue is swapped for a new list, so a start that enables other behaviours does not
        // change the list being walked.
        var batch = _startQueue;
        _startQueue = new List<Behaviour>();
        foreach (var b in batch)
        {
            // Cleared even for a behaviour skipped below, since it has left the queue either way.
            b.StartQueued = false;
            if (b.Started || b.IsDestroyed || !b.EnabledRaised) continue;
            // Set before the call, so the behaviour already counts as started while its own start
            // code runs.
            b.Started = true;
            b.RunStart();
        }
    }

    private void RunFrameCallbacks()
    {
        var count = _frame.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _frame[i];
            if (b.EnabledRaised && b.Started && !b.IsDestroyed) b.RunFrame();
        }
    }

    private void RunLateFrameCallbacks()
    {
        var count = _lateFrame.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _lateFrame[i];
            if (b.EnabledRaised && b.Started && !b.IsDestroyed) b.RunLateFrame();
        }
    }
}
