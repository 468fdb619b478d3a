using System.Text.Json;

namespace Wire.Models;

/// Reading a member's value as the serializer reads a member of that type: the token must be of
/// the member's kind (null only where the member may be null), or the text does not fit.
internal static class WireTokens
{
    public static string? Text(ref Utf8JsonReader reader, string record) => reader.TokenType switch
    {
        JsonTokenType.String => reader.GetString(),
        JsonTokenType.Null => null,
        _ => throw Mismatch(record, "a text"),
    };

    public static bool? OptionalFlag(ref Utf8JsonReader reader, string record) =>
        reader.TokenType == JsonTokenType.Null ? null : Flag(ref reader, record);

    public static bool Flag(ref Utf8JsonReader reader, string record) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw Mismatch(record, "true or false"),
    };

    public static int? OptionalNumber(ref Utf8JsonReader reader, string record) => reader.TokenType switch
    {
        JsonTokenType.Null => null,
        JsonTokenType.Number when reader.TryGetInt32(out var value) => value,
        _ => throw Mismatch(record, "a whole number"),
    };

    /// Reads the value of the member called name into the record; false when it has no such member.
    public delegate bool MemberReader<in T>(ref Utf8JsonReader reader, string name, T record, JsonSerializerOptions options);

    /// A record read as the serializer reads one: an object whose members come in any order, a
    /// later one of the same name winning, and members the record does not have skipped.
    public static T Record<T>(ref Utf8JsonReader reader, string record, JsonSerializerOptions options, MemberReader<T> member)
        where T : new()
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw Mismatch(record, "an object");
        var value = new T();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString()!;
            reader.Read();
            if (!member(ref reader, name, value, options)) reader.Skip();
        }
        return value;
    }

    private static JsonException Mismatch(string record, string expected) => new($"{record}: expected {expected}");
}
