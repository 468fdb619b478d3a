/*
 * Converts float and double values to and from JSON tokens, and words the error for a number that
 * an integer type cannot hold. Each writer splits on finiteness: finite values go out as number
 * tokens, the rest as one of three pre-encoded strings. The readers mirror this, sending a string
 * token to ReadNonFinite and parsing a number token directly. Failures are thrown as
 * JsonReadException, to which the calling converters add the member path.
 */
using System.Text.Json;

namespace Engine;

/// Floating-point rules shared by the record serializer and the preference file: finite values as
/// shortest round-trip numbers, non-finite ones as the strings "NaN", "Infinity" and "-Infinity"
/// (JSON has no literal for them); a number that does not fit the type is an error, not infinity.
internal static class JsonNumbers
{
    private static readonly JsonEncodedText NaN = JsonEncodedText.Encode("NaN");
    private static readonly JsonEncodedText PositiveInfinity = JsonEncodedText.Encode("Infinity");
    private static readonly JsonEncodedText NegativeInfinity = JsonEncodedText.Encode("-Infinity");

    public static void Write(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(NonFinite(value));
    }

    public static void Write(Utf8JsonWriter writer, double value)
    {
        if (double.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(NonFinite(value));
    }

    public static float ReadSingle(ref Utf8JsonReader reader)
    {
        // Narrowing to float keeps NaN and both infinities, the only values ReadNonFinite returns.
        if (reader.TokenType == JsonTokenType.String) return (float)ReadNonFinite(ref reader);
        if (reader.TokenType != JsonTokenType.Number) throw JsonReadException.Expected("a number", ref reader);
        // The parser can succeed with infinity on overflow, so the result is tested too: 1e39 is
        // refused here but is a valid double.
        if (!reader.TryGetSingle(out var v) || !float.IsFinite(v))
            throw new JsonReadException($"{JsonReadException.Raw(ref reader)} is out of range for Single");
        return v;
    }

    public static double ReadDouble(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.String) return ReadNonFinite(ref reader);
        if (reader.TokenType != JsonTokenType.Number) throw JsonReadException.Expected("a number", ref reader);
        if (!reader.TryGetDouble(out var v) || !double.IsFinite(v))
            throw new JsonReadException($"{JsonReadException.Raw(ref reader)} is out of range for Double");
        return v;
    }

    /// <summary>
    /// Builds the exception without throwing it. The choice goes by spelling, not value: 1e2 counts
    /// as not whole although it equals 100, while 300 for a Byte is out of range.
    /// </summary>
    public static JsonReadException NotInteger(Type type, ref Utf8JsonReader reader)
    {
        var raw = JsonReadException.Raw(ref reader);
        return raw.AsSpan().IndexOfAny('.', 'e', 'E') >= 0
            ? new JsonReadException($"{raw} is not a whole number ({type.Name})")
            : new JsonReadException($"{raw} is out of range for {type.Name}");
    }

    private static JsonEncodedText NonFinite(double value) =>
        double.IsNaN(value) ? NaN : value > 0 ? PositiveInfinity : NegativeInfinity;

    /// <summary>
    /// The match is exact and case-sensitive, so "nan" or a quoted "1.5" is refused.
    /// </summary>
    private static double ReadNonFinite(ref Utf8JsonReader reader)
    {
        if (reader.ValueTextEquals(NaN.EncodedUtf8Bytes)) return double.NaN;
        if (reader.ValueTextEquals(PositiveInfinity.EncodedUtf8Bytes)) return double.PositiveInfinity;
        if (reader.ValueTextEquals(NegativeInfinity.EncodedUtf8Bytes)) return double.NegativeInfinity;
        throw JsonReadException.Expected("a number", ref reader);
    }
}
