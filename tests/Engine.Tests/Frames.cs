using System.Diagnostics;

namespace Engine.Tests;

/// Stands in for the frame loop: drains the pump until a condition holds, within a bound.
internal static class Frames
{
    public static void DrainUntil(Func<bool> condition, int timeoutMs = 10_000)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < timeoutMs)
        {
            WebRequestPump.Drain();
            if (condition()) return;
            Thread.Sleep(5);
        }
        Assert.Fail($"Condition not met within {timeoutMs} ms.");
    }
}
