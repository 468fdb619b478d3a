using Engine;

namespace Ulvenca.ProgressTracker;

/// Presence test that respects a destroyed engine object behind an interface reference.
internal static class Presence
{
    public static bool Is(object? value) => value is EngineObject engineObject ? engineObject : value != null;
}
