/*
 * Installs a fresh capture sink as the active log and returns it.
 */
using Engine;

namespace Core.Tests;

internal static class CoreState
{
    public static CaptureLogSink CaptureLog()
    {
        var sink = new CaptureLogSink();
        LogHub.Active = new LogHub(sink);
        return sink;
    }
}
