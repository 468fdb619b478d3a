/*
 * Drives enumerator-based routines: each runs until it yields, and the yielded value decides what
 * it waits for. Start runs a body to its first yield, Advance takes one step, and Park records the
 * wait in Kind, Stamp and Until. The two Resume passes advance routines whose wait is over, while
 * routines waiting on another routine are woken by Finish. Finished routines stay in the list,
 * marked IsDone, until Compact, which must not run during a pass because the passes go by index.
 */
using System.Collections;

namespace Engine;

/// Runs the routines of one world, in the order they were started.
internal sealed class RoutineScheduler(World world)
{
    private readonly List<Routine> _all = new();
    /// <summary>
    /// Number of the latest end-of-frame pass; it serves as the Stamp of end-of-frame waits in
    /// place of the frame number.
    /// </summary>
    private long _endOfFramePass;
    private bool _anyDone;

    internal int Count => _all.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        if (owner.IsDestroyed || !owner.Node.IsLive)
        {
            Log.Error($"Can't start a routine on {owner.Name}: its node is inactive.");
            return Routine.Finished;
        }
        var routine = new Routine(owner, body);
        (owner.Routines ??= new List<Routine>()).Add(routine);
        // Listed before the first step, so that Finish can take the routine off its owner's list
        // even if the body ends at once. The routine returned may therefore already be done.
        _all.Add(routine);
        Advance(routine);
        return routine;
    }

    public void Stop(Routine routine) => Finish(routine, false);

    public void StopAll(Behaviour owner)
    {
        var list = owner.Routines;
        if (list == null || list.Count == 0) return;
        // Works on a copy because Finish removes each routine from the owner's list.
        foreach (var routine in list.ToArray()) Finish(routine, false);
    }

    /// Phase 5 of World.Step: next-frame, seconds, and polled waits that began in an earlier frame.
    public void ResumeFramePass()
    {
        var time = world.Time;
        var frame = time.FrameCount;
        var count = _all.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _all[i];
            // Also skips a routine already resumed in this pass by the end of its child, since
            // Park gave it the current frame as Stamp.
            if (r.IsDone || r.Stamp >= frame) continue;
            switch (r.Kind)
            {
                case RoutineWait.NextFrame:
                    Advance(r);
                    break;
                case RoutineWait.ScaledSeconds:
                    if (time.ScaledSeconds >= r.Until) Advance(r);
                    break;
                case RoutineWait.RealSeconds:
                    if (time.RealSeconds >= r.Until) Advance(r);
                    break;
                case RoutineWait.Poll:
                    bool keepWaiting;
                    try
                    {
                        keepWaiting = r.Waitable!.KeepWaiting;
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e);
                        // A condition that throws ends the routine as if it had run out, so its
                        // waiters resume.
                        Finish(r, true);
                        break;
                    }
                    if (!keepWaiting) Advance(r);
                    break;
            }
        }
    }

    /// Phase 7 of World.Step: end-of-frame waits that began before this pass.
    public void ResumeEndOfFramePass()
    {
        // Raised before the loop: a wait parked after pass 4 has Stamp 4 and resumes in pass 5,
        // while one parked during pass 5 has Stamp 5 and is left for pass 6.
        _endOfFramePass++;
        var count = _all.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _all[i];
            if (!r.IsDone && r.Kind == RoutineWait.EndOfFrame && r.Stamp < _endOfFramePass) Advance(r);
        }
    }

    public void Compact()
    {
        if (!_anyDone) return;
        _all.RemoveAll(r => r.IsDone);
        _anyDone = false;
    }

    private void Advance(Routine r)
    {
        object? current;
        try
        {
            if (!r.Body!.MoveNext())
            {
                Finish(r, true);
                return;
            }
            current = r.Body.Current;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Finish(r, true);
            return;
        }
        if (r.IsDone) return;
        Park(r, current);
    }

    private void Park(Routine r, object? current)
    {
        var time = world.Time;
        r.Stamp = time.FrameCount;
        switch (current)
        {
            case null:
                r.Kind = RoutineWait.NextFrame;
                break;
            case Routine child:
                WaitOn(r, child);
                break;
            case WaitSeconds seconds:
                r.Kind = RoutineWait.ScaledSeconds;
                // At 12 s, a wait of 0.5 gives 12.5. A wait of zero still lasts until a later
                // frame because of the Stamp check.
                r.Until = time.ScaledSeconds + seconds.Seconds;
                break;
            case WaitRealSeconds seconds:
                r.Kind = RoutineWait.RealSeconds;
                r.Until = time.RealSeconds + seconds.Seconds;
                break;
            // Tested before IEnumerator, so an object that is both gets polled, not run as a
            // nested routine. SceneOperation and WaitWhile arrive here.
            case IWait wait:
                r.Kind = RoutineWait.Poll;
                r.Waitable = wait;
                break;
            case IEnumerator nested:
                // The nested body becomes a routine of the same owner and takes its first step
                // right here; if that already ends it, WaitOn falls back to a next-frame wait.
                WaitOn(r, Start(r.Owner!, nested));
                break;
            default:
                if (ReferenceEquals(current, Wait.EndOfFrame))
                {
                    r.Kind = RoutineWait.EndOfFrame;
                    r.Stamp = _endOfFramePass;
                }
                else
                {
                    // Wait.NextFrame and values of unrecognised types end up here.
                    r.Kind = RoutineWait.NextFrame;
                }
                break;
        }
    }

    /// A routine that is already over counts as a next-frame wait; otherwise the waiter resumes
    /// right after the other one ends.
    private void WaitOn(Routine r, Routine other)
    {
        if (other.IsDone)
        {
            r.Kind = RoutineWait.NextFrame;
            return;
        }
        r.Kind = RoutineWait.Child;
        r.Child = other;
        (other.Waiters ??= new List<Routine>()).Add(r);
    }

    /// Ends a routine. A waiter resumes at once when the routine ran to its end (or threw), and in
    /// the next frame when it was stopped.
    private void Finish(Routine r, bool resumeWaiters)
    {
        if (r.IsDone) return;
        // Set before waiters are touched, so a nested Finish on the same routine returns at once.
        r.IsDone = true;
        r.Body = null;
        r.Waitable = null;
        _anyDone = true;
        if (r.Owner != null && r.Owner.Routines != null) r.Owner.Routines.Remove(r);
        var waiters = r.Waiters;
        if (waiters == null) return;
        r.Waiters = null;
        foreach (var w in waiters)
        {
            // A waiter may have ended or moved on to another wait since it was added; only one
            // still waiting on this routine is woken.
            if (w.IsDone || w.Kind != RoutineWait.Child || !ReferenceEquals(w.Child, r)) continue;
            w.Child = null;
            if (resumeWaiters)
            {
                Advance(w);
            }
            else
            {
                w.Kind = RoutineWait.NextFrame;
                // Stamped with the current frame so that a pass now under way doesn't resume it.
                w.Stamp = world.Time.FrameCount;
            }
        }
    }
}
