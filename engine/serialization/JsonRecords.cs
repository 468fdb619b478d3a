/*
 * Gives static access to JSON records; the generic FromJson passes typeof(T) to the overload
 * taking a Type and casts its result to T.
 */
namespace Engine;

/// The engine's JSON record serializer (see engine.md 6).
public static class JsonRecords
{
    public static string ToJson(object? record) => throw new NotImplementedException();

    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T));

    public static object FromJson(string json, Type type) => throw new NotImplementedException();

    public static void FromJsonOverwrite(string json, object target) => throw new NotImplementedException();
}
