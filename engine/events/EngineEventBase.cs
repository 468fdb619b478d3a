using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Engine;

/// What the two engine events share: the authored listeners, which run before the run-time ones.
public abstract class EngineEventBase
{
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> Methods = new();

    private readonly List<AuthoredListener> _authored = new();

    private protected EngineEventBase()
    {
    }

    public int AuthoredListenerCount => _authored.Count;

    public AuthoredListener GetAuthoredListener(int index) => _authored[index];

    public void AddAuthoredListener(EngineObject target, string methodName)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(methodName);
        _authored.Add(new AuthoredListener(target, methodName));
    }

    private protected abstract EngineEventBase CreateEmpty();

    internal EngineEventBase CloneAuthored(Func<EngineObject, EngineObject> remap)
    {
        var copy = CreateEmpty();
        foreach (var listener in _authored)
        {
            var target = listener.Target;
            copy._authored.Add(listener with { Target = ReferenceEquals(target, null) ? null : remap(target) });
        }
        return copy;
    }

    /// Calls each authored method: with the argument when the method takes one of its type,
    /// else without. Listeners whose target is destroyed are skipped.
    private protected void InvokeAuthored(Type? argumentType, object? argument)
    {
        if (_authored.Count == 0) return;
        foreach (var listener in _authored.ToArray())
        {
            var target = listener.Target;
            if (!target) continue;
            var type = target!.GetType();
            var method = Methods.GetOrAdd((type, listener.MethodName, argumentType), key => Resolve(key.Item1, key.Item2, key.Item3));
            if (method == null)
            {
                Log.Error($"{type.Name} has no method {listener.MethodName} that an event can call.");
                continue;
            }
            try
            {
                method.Invoke(target, method.GetParameters().Length == 0 ? null : [argument]);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        }
    }

    private static MethodInfo? Resolve(Type type, string name, Type? argumentType)
    {
        MethodInfo? parameterless = null;
        for (var t = type; t != null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var parameters = m.GetParameters();
                if (argumentType != null && parameters.Length == 1 && parameters[0].ParameterType.IsAssignableFrom(argumentType)) return m;
                if (parameters.Length == 0) parameterless ??= m;
            }
        }
        return parameterless;
    }
}
