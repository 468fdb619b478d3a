using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// Plays one state at a time on scaled frame time times its speed, and holds bool and trigger
/// parameters for whoever reads them. Disabling it pauses it where it is. Timed events call a
/// parameterless method by name on every behaviour of its node. Until a state is played it
/// enters the first state added.
public sealed class Animator : Behaviour
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    [Serialized] private List<AnimatorState> _states = new();
    [Serialized] private float _speed = 1f;
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private AnimatorState? _current;
    private float _normalizedTime;
    private bool _fresh;

    internal Animator()
    {
    }

    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    public IReadOnlyList<AnimatorState> States => _states;

    /// The playing state's name, or null before any.
    public string? CurrentState => _current?.Name;

    public int CurrentStateId => _current == null ? 0 : _current.Id;

    /// Time in the state as a fraction of its length; past 1 when it ran over (loops count up).
    public float NormalizedTime => _normalizedTime;

    /// The identifier of a state name (a stable hash), as templates store them.
    public static int StateId(string name)
    {
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash ^= c;
            hash *= 16777619u;
        }
        return unchecked((int)hash);
    }

    public AnimatorState AddState(string name, float length, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        var state = new AnimatorState(name, length, loop);
        _states.Add(state);
        return state;
    }

    public void SetBool(string name, bool value) => _bools[name] = value;

    /// False for a parameter never set.
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    /// A trigger stays set until it is reset.
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// Plays the named state from a normalised time (layer 0, the only one; -1 means the same).
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) =>
        Play(FindState(stateName), stateName, layer, normalizedTime);

    public void Play(int stateId, int layer = 0, float normalizedTime = 0f) =>
        Play(FindState(stateId), stateId.ToString(System.Globalization.CultureInfo.InvariantCulture), layer, normalizedTime);

    private void Play(AnimatorState? state, string asked, int layer, float normalizedTime)
    {
        if (layer != 0 && layer != -1)
        {
            Log.Warning($"Animator on {Name} has no layer {layer}.");
            return;
        }
        if (state == null)
        {
            Log.Warning($"Animator on {Name} has no state {asked}.");
            return;
        }
        _current = state;
        _normalizedTime = normalizedTime;
        _fresh = true;
    }

    private AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
            if (s.Name == name) return s;
        return null;
    }

    private AnimatorState? FindState(int id)
    {
        foreach (var s in _states)
            if (s.Id == id) return s;
        return null;
    }

    protected override void OnEnabled() => EnterFirstState();

    private void EnterFirstState()
    {
        if (_current == null && _states.Count > 0) Play(_states[0], _states[0].Name, 0, 0f);
    }

    protected override void OnFrame()
    {
        EnterFirstState();
        var state = _current;
        if (state == null || state.Length <= 0f || _speed <= 0f) return;
        var from = _normalizedTime;
        var to = from + Time.DeltaTime * _speed / state.Length;
        var includeStart = _fresh;
        _fresh = false;
        _normalizedTime = to;
        if (state.Events.Count > 0) RaiseEvents(state, from, to, includeStart);
    }

    private void RaiseEvents(AnimatorState state, float from, float to, bool includeStart)
    {
        var cycles = state.Loop ? (int)MathF.Floor(to) - (int)MathF.Floor(from) : 0;
        var firstCycle = state.Loop ? MathF.Floor(from) : 0f;
        for (var k = 0; k <= cycles; k++)
        {
            foreach (var e in state.Events)
            {
                var at = firstCycle + k + e.Time / state.Length;
                if (!state.Loop && at > 1f) continue;
                if (at > to || at < from || (at == from && !includeStart)) continue;
                Call(e.MethodName);
                if (!ReferenceEquals(_current, state) || _fresh || IsDestroyed) return;
            }
        }
    }

    private void Call(string methodName)
    {
        var called = false;
        foreach (var c in Node.Components.ToArray())
        {
            if (c is not Behaviour b || b.IsDestroyed) continue;
            var method = Methods.GetOrAdd((b.GetType(), methodName), static key =>
                key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
            if (method == null) continue;
            called = true;
            try
            {
                method.Invoke(b, null);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                Log.Exception(e.InnerException);
            }
        }
        if (!called) Log.Error($"Animation event {methodName} on {Name}: no behaviour there has that method.");
    }
}
