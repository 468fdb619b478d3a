namespace Engine;

/// The waits that carry no value; yield them from a routine.
public static class Wait
{
    /// Resumes in the next frame, like yielding null.
    public static readonly object NextFrame = new Marker("NextFrame");

    /// Resumes at the end of the current frame, after the late-frame callbacks.
    public static readonly object EndOfFrame = new Marker("EndOfFrame");

    private sealed class Marker(string name)
    {
        public override string ToString() => name;
    }
}
