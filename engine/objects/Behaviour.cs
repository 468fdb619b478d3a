using System.Collections;

namespace Engine;

/// A component with lifecycle, per-frame, application and physics callbacks, routines and
/// delayed calls. Only the per-frame callbacks a class overrides cost anything per frame.
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    protected Behaviour()
    {
        Mask = CallbackMasks.Of(this);
    }

    // Bound here, each callback is the class's override or this class's own: no search by name.
    internal CallbackMask OverriddenCallbacks()
    {
        var mask = CallbackMask.None;
        if (CallbackMasks.Overrides(OnFixedStep)) mask |= CallbackMask.FixedStep;
        if (CallbackMasks.Overrides(OnFrame)) mask |= CallbackMask.Frame;
        if (CallbackMasks.Overrides(OnLateFrame)) mask |= CallbackMask.LateFrame;
        if (CallbackMasks.Overrides((Action<bool>)OnApplicationPause)) mask |= CallbackMask.Pause;
        if (CallbackMasks.Overrides((Action<bool>)OnApplicationFocus)) mask |= CallbackMask.Focus;
        if (CallbackMasks.Overrides(OnApplicationQuit)) mask |= CallbackMask.Quit;
        return mask;
    }

    internal CallbackMask Mask { get; }

    internal bool Created { get; set; }

    /// OnEnabled was raised and OnDisabled not yet: the behaviour is live.
    internal bool EnabledRaised { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    /// Waiting for the end of a scene build or an instantiate before its first callbacks.
    internal bool Deferred { get; set; }

    internal List<Routine>? Routines { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || !Created || Deferred) return;
            if (value)
            {
                if (!EnabledRaised && Node.IsLive) Node.World.RaiseEnabled(this);
            }
            else if (EnabledRaised)
            {
                Node.World.RaiseDisabled(this);
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Node.IsLive;

    internal void SetEnabledSilently(bool value) => _enabled = value;

    protected virtual void OnCreated()
    {
    }

    protected virtual void OnEnabled()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnFixedStep()
    {
    }

    protected virtual void OnFrame()
    {
    }

    protected virtual void OnLateFrame()
    {
    }

    protected virtual void OnDisabled()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationFocus(bool focused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    protected virtual void OnTriggerEntered(Collider other)
    {
    }

    protected virtual void OnTriggerExited(Collider other)
    {
    }

    protected virtual void OnCollisionEntered(Collision collision)
    {
    }

    protected virtual void OnCollisionExited(Collision collision)
    {
    }

    /// Runs the routine up to its first wait and returns its handle (already done when it ended there).
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Node.World.Routines.Start(this, routine);
    }

    /// Stops the routine; harmless when it is finished, null or another behaviour's.
    public void StopRoutine(Routine? routine)
    {
        if (routine != null && ReferenceEquals(routine.Owner, this)) Node.World.Routines.Stop(routine);
    }

    public void StopAllRoutines() => Node.World.Routines.StopAll(this);

    /// Calls the named parameterless method of this behaviour after seconds of scaled time.
    public void CallLater(string methodName, float seconds) => Node.World.DelayedCalls.Add(this, methodName, seconds);

    public void CallLater(Action action, float seconds) => Node.World.DelayedCalls.Add(this, action, seconds);

    /// Cancels the pending delayed calls of this behaviour with that method name, or all of them.
    public void CancelCallLater(string? methodName = null) => Node.World.DelayedCalls.Cancel(this, methodName);

    public bool IsCallLaterPending(string? methodName = null) => Node.World.DelayedCalls.IsPending(this, methodName);

    internal void RunCreated()
    {
        try { OnCreated(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void RunEnabled()
    {
        try { OnEnabled(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void RunStart()
    {
        try { OnStart(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void RunFixedStep()
    {
        try { OnFixedStep(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void RunFrame()
    {
        try { OnFrame(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void RunLateFrame()
    {
        try { OnLateFrame(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void RunDisabled()
    {
        try { OnDisabled(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void RunDestroyed()
    {
        try { OnDestroyed(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void RunApplicationPause(bool paused)
    {
        try { OnApplicationPause(paused); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void RunApplicationFocus(bool focused)
    {
        try { OnApplicationFocus(focused); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void RunApplicationQuit()
    {
        try { OnApplicationQuit(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// Physics raises these; each is guarded like every other callback.
    internal void RaiseTriggerEntered(Collider other)
    {
        try { OnTriggerEntered(other); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void RaiseTriggerExited(Collider other)
    {
        try { OnTriggerExited(other); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void RaiseCollisionEntered(Collision collision)
    {
        try { OnCollisionEntered(collision); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void RaiseCollisionExited(Collision collision)
    {
        try { OnCollisionExited(collision); }
        catch (Exception e) { Log.Exception(e); }
    }
}
