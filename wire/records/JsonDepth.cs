using System.Text.Json;

namespace Engine;

internal static class JsonDepth
{
    /// Deep enough for any real record; a reference cycle hits it instead of the stack.
    public const int Max = 64;

    public static void Check(Utf8JsonWriter writer, Type type)
    {
        if (writer.CurrentDepth >= Max)
            throw new ArgumentException($"Cannot write {type.Name}: records nest deeper than {Max} levels (a reference cycle?)");
    }
}
