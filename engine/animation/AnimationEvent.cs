namespace Engine;

/// A method called by name on the animator's node when its state passes a time.
[Serializable]
public sealed class AnimationEvent
{
    [Serialized] private float _time;
    [Serialized] private string _methodName = "";

    public AnimationEvent(float time, string methodName)
    {
        _time = time;
        _methodName = methodName;
    }

    private AnimationEvent()
    {
    }

    /// Seconds from the start of the state.
    public float Time => _time;

    public string MethodName => _methodName;
}
