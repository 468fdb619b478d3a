namespace Engine;

/// An event with one argument: authored listeners (copied by instantiate), then run-time ones.
public sealed class EngineEvent<T> : EngineEventBase
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[]? _snapshot;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshot = null;
    }

    public void RemoveListener(Action<T> listener)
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
    public void Invoke(T argument)
    {
        InvokeAuthored(argument);
        var listeners = _snapshot ??= _listeners.ToArray();
        foreach (var listener in listeners) listener(argument);
    }

    private protected override EngineEventBase CreateEmpty() => new EngineEvent<T>();
}
