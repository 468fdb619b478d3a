namespace TestSupport;

/// How every rig runs frames until something holds: bounded by frames, never by the wall clock.
internal static class FrameLoop
{
    /// Runs frames until the condition holds, checking it before each one; fails when it still
    /// does not hold after the last.
    public static void StepUntil(Func<bool> condition, Action frame, int frames)
    {
        for (var i = 0; i < frames && !condition(); i++) frame();
        Assert.True(condition(), $"Condition not met within {frames} frames.");
    }
}
