using System.Collections;
using System.Reflection;

namespace Ulvenca.Utils;

/// Reaches the members of a value, or the static members of a type, by name at run time. A
/// wrapper never wraps another wrapper: values handed in are unwrapped first. Errors are thrown.
public sealed partial class Expose
{
    /// Instance, public, non-public, flatten hierarchy.
    public const BindingFlags k_InstanceMemberFlags = (BindingFlags)116;

    /// Static, public, non-public, flatten hierarchy.
    public const BindingFlags k_StaticMemberFlags = (BindingFlags)120;

    private const BindingFlags ConstructorFlags = (BindingFlags)52;

    private Expose(Type type, object? value, BindingFlags flag)
    {
        Type = type;
        Value = value;
        Flag = flag;
    }

    public Type Type { get; set; }

    /// Null for a wrapper of a type.
    public object? Value { get; set; }

    public BindingFlags Flag { get; set; }

    public Expose this[string memberName]
    {
        get => Get(memberName);
        set => Set(memberName, value);
    }

    public Expose this[object index]
    {
        get => Get(index);
        set => Set(index, value);
    }

    public Expose this[object[] indices]
    {
        get => Get(indices);
        set => Set(indices, value);
    }

    public static Expose FromObject(object? value) =>
        value as Expose ?? new Expose(value?.GetType() ?? typeof(object), value, k_InstanceMemberFlags);

    /// A generic type definition is closed with the given types when there are any.
    public static Expose? FromType(Type? type, params Type[] genericTypes)
    {
        if (type is null) return null;
        if (type.IsGenericTypeDefinition && genericTypes.Length > 0) type = type.MakeGenericType(genericTypes);
        return new Expose(type, null, k_StaticMemberFlags);
    }

    public T? As<T>() => Value is null ? default : (T)Value;

    public Expose New(params object?[] args)
    {
        args = UnwrapAll(args);
        var types = ArgumentTypes(args);
        var constructor = ExactConstructor(types);
        if (constructor is null)
        {
            throw new MissingMemberException(Type.FullName, string.Format(".ctor({0})", string.Join(", ", types.Select(t => t.FullName))));
        }
        return FromObject(constructor.Invoke(BindingFlags.DoNotWrapExceptions, null, args, null));
    }

    /// The default binder would also take a constructor whose parameters only accept the arguments.
    private ConstructorInfo? ExactConstructor(Type[] types)
    {
        foreach (var constructor in Type.GetConstructors(ConstructorFlags))
        {
            var parameters = constructor.GetParameters();
            if (parameters.Length != types.Length) continue;
            var exact = true;
            for (var i = 0; i < types.Length && exact; i++) exact = parameters[i].ParameterType == types[i];
            if (exact) return constructor;
        }
        return null;
    }

    /// A property, else a field, else the indexer with the name as its index.
    public Expose Get(string memberName)
    {
        var property = Type.GetProperty(memberName, Flag | BindingFlags.GetProperty);
        if (property is not null) return FromObject(property.GetValue(Value));
        var field = Type.GetField(memberName, Flag | BindingFlags.GetField);
        if (field is not null) return FromObject(field.GetValue(Value));
        try
        {
            return Get((object)memberName);
        }
        catch (Exception)
        {
            // Not an index either: reported by name below.
        }
        throw new MissingMemberException(Type.Name, memberName);
    }

    public Expose Get(object index) => Get([index]);

    public Expose Get(object[] indices) => FromObject(Indexer(indices).GetValue(Value, indices));

    public void Set(string memberName, object? value)
    {
        value = Unwrap(value);
        var property = Type.GetProperty(memberName, Flag | BindingFlags.SetProperty);
        if (property is not null)
        {
            property.SetValue(Value, value);
            return;
        }
        var field = Type.GetField(memberName, Flag | BindingFlags.SetField);
        if (field is not null)
        {
            field.SetValue(Value, value);
            return;
        }
        try
        {
            Set((object)memberName, value);
            return;
        }
        catch (Exception)
        {
            // Not an index either: reported by name below.
        }
        throw new MissingMemberException(Type.Name, memberName);
    }

    public void Set(object index, object? value) => Set([index], value);

    public void Set(object[] indices, object? value) => Indexer(indices).SetValue(Value, Unwrap(value), indices);

    /// Wrappers of the items of a wrapped collection; nothing for any other value.
    public IEnumerator<Expose> GetEnumerator()
    {
        if (Value is not IEnumerable enumerable) yield break;
        var items = enumerable.GetEnumerator();
        try
        {
            while (items.MoveNext()) yield return FromObject(items.Current);
        }
        finally
        {
            (items as IDisposable)?.Dispose();
        }
    }

    public override string ToString() => Value?.ToString() ?? Type?.ToString() ?? "null";

    public override int GetHashCode() => Value?.GetHashCode() ?? 0;

    private PropertyInfo Indexer(object[] indices)
    {
        var defaultMember = Type.GetCustomAttribute<DefaultMemberAttribute>(true);
        var property = defaultMember is null ? null : Type.GetProperty(defaultMember.MemberName, null, ArgumentTypes(indices));
        return property ?? throw new MissingMemberException(Type.Name, "Indexer");
    }

    private static object? Unwrap(object? value) => value is Expose wrapper ? wrapper.Value : value;

    private static object?[] UnwrapAll(object?[]? args)
    {
        if (args is null || args.Length == 0) return [];
        var unwrapped = new object?[args.Length];
        for (var i = 0; i < args.Length; i++) unwrapped[i] = Unwrap(args[i]);
        return unwrapped;
    }

    private static Type[] ArgumentTypes(object?[] args)
    {
        if (args.Length == 0) return Type.EmptyTypes;
        var types = new Type[args.Length];
        for (var i = 0; i < args.Length; i++) types[i] = args[i]?.GetType() ?? typeof(object);
        return types;
    }
}
