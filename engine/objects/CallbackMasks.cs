using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// Finds once per behaviour class which optional callbacks it overrides.
internal static class CallbackMasks
{
    private static readonly ConcurrentDictionary<Type, CallbackMask> Cache = new();

    public static CallbackMask Of(Type type) => Cache.GetOrAdd(type, Detect);

    private static CallbackMask Detect(Type type)
    {
        var mask = CallbackMask.None;
        if (Overrides(type, "OnFixedStep")) mask |= CallbackMask.FixedStep;
        if (Overrides(type, "OnFrame")) mask |= CallbackMask.Frame;
        if (Overrides(type, "OnLateFrame")) mask |= CallbackMask.LateFrame;
        if (Overrides(type, "OnApplicationPause", typeof(bool))) mask |= CallbackMask.Pause;
        if (Overrides(type, "OnApplicationFocus", typeof(bool))) mask |= CallbackMask.Focus;
        if (Overrides(type, "OnApplicationQuit")) mask |= CallbackMask.Quit;
        return mask;
    }

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, parameters, null);
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
