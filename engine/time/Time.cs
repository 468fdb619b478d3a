namespace Engine;

/// Static access to the current world's clock (a clock standing at zero without a world).
public static class Time
{
    private static readonly TimeState Idle = new();

    private static TimeState State
    {
        get
        {
            var world = World.Current;
            return world != null ? world.Time : Idle;
        }
    }

    public static float DeltaTime => State.DeltaTime;

    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;

    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value;
    }

    /// Scaled seconds since the start.
    public static float ScaledTime => State.ScaledTime;

    public static float UnscaledTime => State.UnscaledTime;

    public static float RealtimeSinceStartup => State.RealtimeSinceStartup;

    public static int FrameCount => State.FrameCount;

    public static float FixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set => State.FixedDeltaTime = value;
    }
}
