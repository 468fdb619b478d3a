namespace Engine;

/// Carries web request completions from network threads to the main thread; the frame step
/// drains it at the frame boundary.
internal static class WebRequestPump
{
    internal static void Drain()
    {
    }
}
