using System.Text;
using System.Text.Json;

namespace Backend.Local;

/// The title's settings as they are written, read straight off the JSON reader: the serializer's
/// first use costs a start-up tens of milliseconds. Anything else is left to the serializer, so a
/// text that this reader does not take is answered (or refused, with its message) exactly as before.
internal static class TitleSettingsReader
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static readonly JsonReaderOptions Options = new() { CommentHandling = JsonCommentHandling.Skip };

    /// The settings of an object whose members are all known settings with a value of their kind;
    /// null for any other text.
    public static TitleSettings? TryRead(string json)
    {
        byte[] utf8;
        try
        {
            utf8 = StrictUtf8.GetBytes(json);
        }
        catch (EncoderFallbackException)
        {
            return null;
        }
        try
        {
            return Read(utf8);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static TitleSettings? Read(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, Options);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
        var postStatistics = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (!reader.ValueTextEquals("AllowClientToPostPlayerStatistics"u8)) return null;
            reader.Read();
            if (reader.TokenType is not (JsonTokenType.True or JsonTokenType.False)) return null;
            // A member given twice counts as its last value, as the serializer takes it.
            postStatistics = reader.TokenType == JsonTokenType.True;
        }
        if (reader.TokenType != JsonTokenType.EndObject) return null;
        // Nothing but comments and white space after the object.
        if (reader.Read()) return null;
        return new TitleSettings { AllowClientToPostPlayerStatistics = postStatistics };
    }
}
