using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Engine;

/// What the two engine events share: the authored listeners, which run before the run-time ones.
public abstract class EngineEventBase
{
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> Methods = new();

    private readonly List<AuthoredListener> _authored = new();
    // The listeners with their methods bound as delegates, made on the first raise after a change;
    // a raise walks this array, so a listener added meanwhile waits for the next raise.
    private BoundListener[]? _bound;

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
        _bound = null;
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

    /// Calls each authored method without an argument. Listeners whose target is destroyed are skipped.
    private protected void InvokeAuthored()
    {
        if (_authored.Count == 0) return;
        foreach (var listener in Bound(null))
        {
            if (!listener.Target) continue;
            switch (listener.Call)
            {
                case Action call:
                    call();
                    break;
                case MethodInfo method:
                    Call(method, listener.Target!, null, withArgument: false);
                    break;
                default:
                    listener.ReportMissing();
                    break;
            }
        }
    }

    /// Calls each authored method: with the argument when the method takes one of its type,
    /// else without. Listeners whose target is destroyed are skipped.
    private protected void InvokeAuthored<T>(T argument)
    {
        if (_authored.Count == 0) return;
        foreach (var listener in Bound(typeof(T)))
        {
            if (!listener.Target) continue;
            switch (listener.Call)
            {
                case Action<T> withArgument:
                    withArgument(argument);
                    break;
                case Action withoutArgument:
                    withoutArgument();
                    break;
                case MethodInfo method:
                    Call(method, listener.Target!, argument, method.GetParameters().Length == 1);
                    break;
                default:
                    listener.ReportMissing();
                    break;
            }
        }
    }

    private BoundListener[] Bound(Type? argumentType)
    {
        if (_bound != null) return _bound;
        var bound = new BoundListener[_authored.Count];
        for (var i = 0; i < bound.Length; i++) bound[i] = Bind(_authored[i], argumentType);
        return _bound = bound;
    }

    private static BoundListener Bind(AuthoredListener listener, Type? argumentType)
    {
        var target = listener.Target;
        if (ReferenceEquals(target, null)) return new BoundListener(null, listener.MethodName, null);
        var type = target.GetType();
        var method = Methods.GetOrAdd((type, listener.MethodName, argumentType), key => Resolve(key.Item1, key.Item2, key.Item3));
        if (method == null) return new BoundListener(target, listener.MethodName, null);
        var parameters = method.GetParameters();
        // A method that returns something, or takes a value type's value as object or an
        // interface (boxed), is called through reflection; every other one through a delegate.
        object call = method;
        if (method.ReturnType == typeof(void))
        {
            if (parameters.Length == 0) call = method.CreateDelegate<Action>(target);
            else if (parameters[0].ParameterType == argumentType || !argumentType!.IsValueType)
                call = method.CreateDelegate(typeof(Action<>).MakeGenericType(argumentType!), target);
        }
        return new BoundListener(target, listener.MethodName, call);
    }

    private static void Call(MethodInfo method, object target, object? argument, bool withArgument)
    {
        try
        {
            method.Invoke(target, withArgument ? [argument] : null);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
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

    /// An authored listener with what calls it: a delegate, a method called through reflection,
    /// or nothing when the target has no such method.
    private readonly record struct BoundListener(EngineObject? Target, string MethodName, object? Call)
    {
        public void ReportMissing() => Log.Error($"{Target!.GetType().Name} has no method {MethodName} that an event can call.");
    }
}
