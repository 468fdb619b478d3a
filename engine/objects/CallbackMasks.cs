using System.Collections.Concurrent;

namespace Engine;

/// Finds once per behaviour class which optional callbacks it overrides.
internal static class CallbackMasks
{
    private static readonly ConcurrentDictionary<Type, CallbackMask> Cache = new();

    /// The callbacks of the behaviour's class, worked out on the first behaviour made of it.
    public static CallbackMask Of(Behaviour behaviour)
    {
        var type = behaviour.GetType();
        return Cache.TryGetValue(type, out var mask) ? mask : Cache.GetOrAdd(type, behaviour.OverriddenCallbacks());
    }

    /// A callback bound on an instance runs its class's override; one the class leaves alone is the base's own.
    public static bool Overrides(Delegate callback) => callback.Method.DeclaringType != typeof(Behaviour);
}
