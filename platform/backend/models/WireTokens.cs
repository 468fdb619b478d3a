using System.Text.Json;

namespace Platform.Backend.Models;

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

    public static void StartObject(ref Utf8JsonReader reader, string record)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw Mismatch(record, "an object");
    }

    /// Moves to the next member's value and names it; false at the end of the object.
    public static bool NextMember(ref Utf8JsonReader reader, out string name)
    {
        if (!reader.Read() || reader.TokenType == JsonTokenType.EndObject)
        {
            name = "";
            return false;
        }
        name = reader.GetString()!;
        reader.Read();
        return true;
    }

    public static JsonException Mismatch(string record, string expected) => new($"{record}: expected {expected}");
}
