namespace Ulvenca.Core;

/// An engine-object module that keeps one state record in the application's record store.
public abstract class StatefullBehaviourModule<T> : BehaviourModule where T : class, new()
{
    private T? _state;

    /// Cached, else loaded from the record store, else the default (which is then saved).
    public T State
    {
        get
        {
            if (_state != null) return _state;
            var store = App.Serializator!;
            if (store.Exists<T>())
            {
                _state = store.Deserialize<T>();
                return _state!;
            }
            _state = GetDefaultState();
            SaveState();
            return _state;
        }
    }

    public void SaveState()
    {
        var state = State;
        if (state == null)
        {
            // The store held a record that read as nothing.
            _state = GetDefaultState();
            state = _state;
        }
        App.Serializator!.Serialize(state, true);
    }

    /// Must return a present record.
    protected virtual T GetDefaultState() => new();
}
