namespace Engine;

/// Waits for real seconds, whatever the time scale.
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
