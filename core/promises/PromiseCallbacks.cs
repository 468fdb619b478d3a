namespace Ulvenca.Core;

/// The callbacks of one kind on a promise, in registration order. The first sits in a field and the
/// rest in a list made on the second registration and kept through later lives, so a promise with
/// one callback of each kind is a single object: less to make, and less for the collector to move.
internal struct PromiseCallbacks
{
    private Action? _first;
    private List<Action>? _rest;

    public void Add(Action callback)
    {
        if (_first == null) _first = callback;
        else (_rest ??= new List<Action>(Promise.ACTIONS_CAPACITY)).Add(callback);
    }

    /// The count is read on every step: callbacks may be appended while the list runs.
    public void Run()
    {
        var first = _first;
        if (first == null) return;
        first();
        var rest = _rest;
        for (var i = 0; rest != null && i < rest.Count; i++) rest[i]();
    }

    public void Clear()
    {
        _first = null;
        _rest?.Clear();
    }
}

/// As PromiseCallbacks, for callbacks that take an argument.
internal struct PromiseCallbacks<TArg>
{
    private Action<TArg>? _first;
    private List<Action<TArg>>? _rest;

    public void Add(Action<TArg> callback)
    {
        if (_first == null) _first = callback;
        else (_rest ??= new List<Action<TArg>>(Promise.ACTIONS_CAPACITY)).Add(callback);
    }

    public void Run(TArg arg)
    {
        var first = _first;
        if (first == null) return;
        first(arg);
        var rest = _rest;
        for (var i = 0; rest != null && i < rest.Count; i++) rest[i](arg);
    }

    public void Clear()
    {
        _first = null;
        _rest?.Clear();
    }
}
