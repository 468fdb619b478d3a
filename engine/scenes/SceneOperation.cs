namespace Engine;

/// A scene load or unload that is carried out at the end of a frame step.
public sealed class SceneOperation : IWait
{
    private Action<SceneOperation>? _completed;

    internal SceneOperation()
    {
    }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    public bool KeepWaiting => !IsDone;

    /// Raised once when the operation is done; a handler added afterwards runs at once.
    public event Action<SceneOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Complete()
    {
        if (IsDone) return;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<SceneOperation>)handler)(this);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
