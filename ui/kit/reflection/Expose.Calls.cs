using System.Reflection;

namespace Ulvenca.Utils;

public sealed partial class Expose
{
    /// A method of that name that fits the arguments, else a delegate field of that name, else a
    /// method that fits with the value put in front of the arguments. Parameter counts are not
    /// compared: a method with more parameters can be chosen and then fails to be invoked.
    public Expose Call(string methodName, params object?[] args)
    {
        args = UnwrapAll(args);
        var methods = Type.GetMethods(Flag | BindingFlags.InvokeMethod);
        foreach (var method in methods)
        {
            if (method.Name == methodName && IsInvokable(method, args)) return FromObject(Invoke(method, Value, args));
        }
        var field = Type.GetField(methodName, Flag | BindingFlags.SetField);
        if (field is not null && field.GetValue(Value) is Delegate handler && IsInvokable(handler.Method, args))
        {
            object? result = null;
            foreach (var single in handler.GetInvocationList()) result = Invoke(single.Method, single.Target, args);
            return FromObject(result);
        }
        object?[] extended = [Value, .. args];
        foreach (var method in methods)
        {
            if (method.Name == methodName && IsInvokable(method, extended)) return FromObject(Invoke(method, null, extended));
        }
        throw new MissingMemberException(Type.Name, methodName);
    }

    /// The first method of that name that, closed with the generic types when there are any, fits
    /// the arguments and runs without throwing.
    public Expose Call(Type[] genericTypes, string methodName, params object?[] args)
    {
        args = UnwrapAll(args);
        foreach (var method in Type.GetMethods(Flag | BindingFlags.InvokeMethod))
        {
            if (method.Name != methodName) continue;
            try
            {
                var candidate = method;
                if (genericTypes.Length > 0)
                {
                    if (!method.IsGenericMethodDefinition) continue;
                    candidate = method.MakeGenericMethod(genericTypes);
                }
                if (!IsInvokable(candidate, args)) continue;
                return FromObject(Invoke(candidate, Value, args));
            }
            catch (Exception)
            {
                // This candidate does not take these types or arguments; the next one may.
            }
        }
        throw new MissingMemberException(Type.Name, methodName);
    }

    public Expose Call<T0>(string methodName, params object?[] args) => Call([typeof(T0)], methodName, args);

    public Expose Call<T0, T1>(string methodName, params object?[] args) => Call([typeof(T0), typeof(T1)], methodName, args);

    public Expose Call<T0, T1, T2>(string methodName, params object?[] args) =>
        Call([typeof(T0), typeof(T1), typeof(T2)], methodName, args);

    public Expose Call<T0, T1, T2, T3>(string methodName, params object?[] args) =>
        Call([typeof(T0), typeof(T1), typeof(T2), typeof(T3)], methodName, args);

    /// Assignable, or a generic instance (of the type, an interface or a base) of that definition.
    public static bool Is(Type actual, Type expected)
    {
        for (Type? type = actual; type is not null; type = type.BaseType)
        {
            if (expected.IsAssignableFrom(type)) return true;
            if (type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == expected)) return true;
            if (type.IsGenericType && type.GetGenericTypeDefinition() == expected) return true;
        }
        return false;
    }

    private static bool IsInvokable(MethodInfo method, object?[] args)
    {
        var parameters = method.GetParameters();
        var count = Math.Min(parameters.Length, args.Length);
        for (var i = 0; i < count; i++)
        {
            if (!Is(args[i]?.GetType() ?? typeof(object), parameters[i].ParameterType)) return false;
        }
        return true;
    }

    // The invoked method's own exception comes out as it was thrown.
    private static object? Invoke(MethodInfo method, object? target, object?[] args) =>
        method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, args, null);
}
