/*
 * Holds actions that behaviours want run after a delay in scaled seconds. Add turns a method name
 * or delegate into a DelayedCall stamped with its due time and frame, and RunDue invokes those
 * that are due. Cancelled and executed calls are only marked Done; Compact removes them later. It
 * must not run while RunDue is looping, because that loop relies on stable indices.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// Delayed calls of one world, run in phase 5 of World.Step in the order they were asked for.
internal sealed class DelayedCallQueue(World world)
{
    /// <summary>
    /// Shared by all queues and keyed by runtime type and name; a failed lookup is stored as null,
    /// so the reflection search isn't repeated.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    private readonly List<DelayedCall> _calls = new();
    private bool _anyDone;

    public void Add(Behaviour owner, string methodName, float seconds)
    {
        var method = Methods.GetOrAdd((owner.GetType(), methodName), key => FindMethod(key.Item1, key.Item2));
        if (method == null)
        {
            Log.Error($"Can't call {methodName} later on {owner.GetType().Name}: it has no parameterless method of that name.");
            return;
        }
        Enqueue(owner, methodName, (Action)Delegate.CreateDelegate(typeof(Action), owner, method), seconds);
    }

    public void Add(Behaviour owner, Action action, float seconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        Enqueue(owner, action.Method.Name, action, seconds);
    }

    public void Cancel(Behaviour owner, string? methodName)
    {
        foreach (var call in _calls)
        {
            if (call.Done || !ReferenceEquals(call.Owner, owner)) continue;
            if (methodName != null && call.Name != methodName) continue;
            // Marking instead of removing lets an action cancel calls while RunDue is walking the
            // list.
            call.Done = true;
            _anyDone = true;
        }
    }

    public bool IsPending(Behaviour owner, string? methodName)
    {
        foreach (var call in _calls)
        {
            if (call.Done || !ReferenceEquals(call.Owner, owner)) continue;
            if (methodName == null || call.Name == methodName) return true;
        }
        return false;
    }

    /// Calls asked for in an earlier frame whose scaled time has come.
    public void RunDue()
    {
        var time = world.Time;
        var frame = time.FrameCount;
        // Calls added by the actions below land past this count and wait for a later frame.
        var count = _calls.Count;
        for (var i = 0; i < count; i++)
        {
            var call = _calls[i];
            if (call.Done || call.Frame >= frame || time.ScaledSeconds < call.Due) continue;
            // Marked before the action runs, so IsPending no longer reports it, the action can
            // queue itself again, and a throwing action isn't retried.
            call.Done = true;
            _anyDone = true;
            if (call.Owner.IsDestroyed) continue;
            try
            {
                call.Action();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    public void Compact()
    {
        if (!_anyDone) return;
        _calls.RemoveAll(c => c.Done);
        _anyDone = false;
    }

    private void Enqueue(Behaviour owner, string name, Action action, float seconds)
    {
        var time = world.Time;
        // A negative delay counts as zero: at 10 s, a delay of -2 gives a due time of 10, yet the
        // frame stamp still holds the call back until a later frame.
        _calls.Add(new DelayedCall(owner, name, action, time.ScaledSeconds + Math.Max(0f, seconds), time.FrameCount));
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        // Searches from the most derived type up to, but not including, Behaviour. A match that
        // returns a value is passed over and the search goes on in the base type.
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method != null && method.ReturnType == typeof(void)) return method;
        }
        return null;
    }

    private sealed class DelayedCall(Behaviour owner, string name, Action action, double due, long frame)
    {
        public Behaviour Owner { get; } = owner;
        public string Name { get; } = name;
        public Action Action { get; } = action;
        public double Due { get; } = due;
        public long Frame { get; } = frame;
        public bool Done { get; set; }
    }
}
