using Engine;

namespace VelmoranthSDK;

/// Presence test for modules, which may be engine objects (their overloaded truth test counts).
internal static class Presence
{
    public static bool Is(object? value) => value is EngineObject engineObject ? engineObject : value != null;
}
