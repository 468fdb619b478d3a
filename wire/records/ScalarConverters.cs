/*
 * Converts booleans, text, integers and floating-point numbers to and from single JSON values. The
 * reader must already stand on the value's token, since the reads here that inspect it do not
 * advance first. Every read ignores the existing value: a scalar is replaced whole, and a token of
 * the wrong kind throws instead of leaving the old value.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine;

internal sealed class BoolConverter : JsonValueConverter<bool>
{
    public override void Write(Utf8JsonWriter writer, bool value) => writer.WriteBooleanValue(value);

    public override bool Read(ref Utf8JsonReader reader, bool existing) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw JsonReadException.Expected("true or false", ref reader),
    };
}

/// Null text is written as "" and JSON null reads as "", so a text member is never null after a read.
internal sealed class StringConverter : JsonValueConverter<string>
{
    public override void Write(Utf8JsonWriter writer, string value) => writer.WriteStringValue(value ?? "");

    public override string Read(ref Utf8JsonReader reader, string existing) => reader.TokenType switch
    {
        JsonTokenType.String => reader.GetString()!,
        JsonTokenType.Null => "",
        _ => throw JsonReadException.Expected("a string", ref reader),
    };
}

internal sealed class SignedIntegerConverter<T> : JsonValueConverter<T>
    where T : struct, IBinaryInteger<T>, IMinMaxValue<T>
{
    /// <summary>
    /// The limits of T widened to long, worked out once per T: -128 and 127 for sbyte. T must fit
    /// in 64 bits, or truncation would distort them.
    /// </summary>
    private static readonly long Min = long.CreateTruncating(T.MinValue);
    private static readonly long Max = long.CreateTruncating(T.MaxValue);

    public override void Write(Utf8JsonWriter writer, T value) => writer.WriteNumberValue(long.CreateTruncating(value));

    public override T Read(ref Utf8JsonReader reader, T existing)
    {
        // Must come first, because TryGetInt64 itself throws InvalidOperationException on a token
        // that is not a number.
        if (reader.TokenType != JsonTokenType.Number) throw JsonReadException.Expected("an integer", ref reader);
        // A fraction such as 1.5 fails to parse; for sbyte, 200 parses but exceeds Max. Both
        // throw, so the truncation below cannot lose bits.
        if (!reader.TryGetInt64(out var v) || v < Min || v > Max) throw JsonNumbers.NotInteger(typeof(T), ref reader);
        return T.CreateTruncating(v);
    }
}

/// <summary>
/// Goes through ulong because the upper half of its range does not fit in long.
/// </summary>
internal sealed class UnsignedIntegerConverter<T> : JsonValueConverter<T>
    where T : struct, IBinaryInteger<T>, IMinMaxValue<T>
{
    private static readonly ulong Max = ulong.CreateTruncating(T.MaxValue);

    public override void Write(Utf8JsonWriter writer, T value) => writer.WriteNumberValue(ulong.CreateTruncating(value));

    public override T Read(ref Utf8JsonReader reader, T existing)
    {
        if (reader.TokenType != JsonTokenType.Number) throw JsonReadException.Expected("an integer", ref reader);
        // No lower bound is needed, as negative numbers already fail to parse. For byte, 255
        // passes and 256 throws.
        if (!reader.TryGetUInt64(out var v) || v > Max) throw JsonNumbers.NotInteger(typeof(T), ref reader);
        return T.CreateTruncating(v);
    }
}

internal sealed class SingleConverter : JsonValueConverter<float>
{
    public override void Write(Utf8JsonWriter writer, float value) => JsonNumbers.Write(writer, value);

    public override float Read(ref Utf8JsonReader reader, float existing) => JsonNumbers.ReadSingle(ref reader);
}

internal sealed class DoubleConverter : JsonValueConverter<double>
{
    public override void Write(Utf8JsonWriter writer, double value) => JsonNumbers.Write(writer, value);

    /// <summary>
    /// Adds no token check of its own, unlike the integer converters; JsonNumbers decides what is
    /// accepted.
    /// </summary>
    public override double Read(ref Utf8JsonReader reader, double existing) => JsonNumbers.ReadDouble(ref reader);
}
