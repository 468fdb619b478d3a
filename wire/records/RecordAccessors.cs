using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine;

internal delegate TField RefGetter<TOwner, TField>(ref TOwner owner);

internal delegate void RefSetter<TOwner, TField>(ref TOwner owner, TField value);

internal delegate void RefAction<T>(ref T value);

internal delegate void BoxedRead<T>(ref Utf8JsonReader reader, object box, RecordPlan<T> plan);

/// The per-field and per-type delegates of a record type: compiled accessors for a field used
/// often (see ReflectedMember) and the hooks. Taking the owner by reference lets one
/// path serve classes and structs without boxing.
internal static class RecordAccessors
{
    public static RefGetter<TOwner, TField> Getter<TOwner, TField>(FieldInfo field)
    {
        var owner = Expression.Parameter(typeof(TOwner).MakeByRefType(), "owner");
        return Expression.Lambda<RefGetter<TOwner, TField>>(Expression.Field(owner, field), owner).Compile();
    }

    public static RefSetter<TOwner, TField> Setter<TOwner, TField>(FieldInfo field)
    {
        var owner = Expression.Parameter(typeof(TOwner).MakeByRefType(), "owner");
        var value = Expression.Parameter(typeof(TField), "value");
        var assign = Expression.Assign(Expression.Field(owner, field), value);
        return Expression.Lambda<RefSetter<TOwner, TField>>(assign, owner, value).Compile();
    }

    public static (RefAction<T>? Before, RefAction<T>? After) Hooks<T>()
    {
        if (!typeof(IRecordHooks).IsAssignableFrom(typeof(T))) return (null, null);
        RefAction<T> Make(string name) => typeof(RecordAccessors)
            .GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(typeof(T))
            .CreateDelegate<RefAction<T>>();
        return (Make(nameof(CallBefore)), Make(nameof(CallAfter)));
    }

    public static BoxedRead<T>? BoxReader<T>() => !typeof(T).IsValueType ? null : typeof(RecordAccessors)
        .GetMethod(nameof(ReadIntoBox), BindingFlags.NonPublic | BindingFlags.Static)!
        .MakeGenericMethod(typeof(T))
        .CreateDelegate<BoxedRead<T>>();

    private static void ReadIntoBox<T>(ref Utf8JsonReader reader, object box, RecordPlan<T> plan) where T : struct =>
        RecordConverter<T>.ReadMembers(ref reader, ref Unsafe.Unbox<T>(box), plan);

    // Constrained calls: a struct's hook runs on the value itself, not on a boxed copy.
    private static void CallBefore<T>(ref T value) where T : IRecordHooks => value.OnBeforeWrite();

    private static void CallAfter<T>(ref T value) where T : IRecordHooks => value.OnAfterRead();
}
