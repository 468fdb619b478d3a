using Engine;

namespace Ulvenca.Core;

/// Presence test that respects engine objects' destroyed state (their overloaded truth test).
internal static class Alive
{
    public static bool Is(object? value) => value is EngineObject engineObject ? engineObject : value != null;
}
