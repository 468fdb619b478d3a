namespace Engine;

/// Waits for scaled seconds; stands still while the time scale is 0.
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
