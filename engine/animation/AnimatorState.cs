namespace Engine;

/// One state of an animator: a named clip of a length, looping or not, with timed events.
[Serializable]
public sealed class AnimatorState
{
    [Serialized] private string _name = "";
    [Serialized] private float _length;
    [Serialized] private bool _loop;
    [Serialized] private List<AnimationEvent> _events = new();

    internal AnimatorState(string name, float length, bool loop)
    {
        _name = name;
        _length = length;
        _loop = loop;
    }

    private AnimatorState()
    {
    }

    public string Name => _name;

    public int Id => Animator.StateId(_name);

    /// Seconds.
    public float Length => _length;

    public bool Loop => _loop;

    public IReadOnlyList<AnimationEvent> Events => _events;

    /// Calls the named method when the state passes time seconds from its start (each loop).
    public AnimatorState AddEvent(float time, string methodName)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        _events.Add(new AnimationEvent(time, methodName));
        return this;
    }
}
