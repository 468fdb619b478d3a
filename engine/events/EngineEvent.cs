namespace Engine;

/// An event without an argument: authored listeners (copied by instantiate), then run-time ones.
public sealed class EngineEvent : EngineEventBase
{
    private readonly List<Action> _listeners = new();
    private Action[]? _snapshot;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshot = null;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _snapshot = null;
    }

    /// Removes the run-time listeners; authored ones stay.
    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = null;
    }

    /// Exceptions are not caught: they leave Invoke, and the listeners behind the thrower do not run.
    public void Invoke()
    {
        InvokeAuthored();
        var listeners = _snapshot ??= _listeners.ToArray();
        foreach (var listener in listeners) listener();
    }

    private protected override EngineEventBase CreateEmpty() => new EngineEvent();
}
