/*
 * Turns preference entries into UTF-8 JSON and back with the JSON library. Write emits the entries
 * in the order given, and TryRead walks the tokens strictly in sequence, handing each inner
 * property to ReadValue. One reader is passed by ref throughout, so each helper leaves it on the
 * last token it consumed and the next carries on from there. Faults travel as exceptions and stop
 * at TryRead, which turns them into false and a message.
 */
using System.Buffers;
using System.Text.Json;

namespace Engine;

/// The preference file's text: one JSON object, each key naming an object with its one kind,
/// e.g. {"level":{"int":3},"name":{"string":"Ann"},"volume":{"float":0.5}}.
internal static class PreferenceFile
{
    private static readonly JsonEncodedText IntName = JsonEncodedText.Encode("int");
    private static readonly JsonEncodedText FloatName = JsonEncodedText.Encode("float");
    private static readonly JsonEncodedText StringName = JsonEncodedText.Encode("string");

    public static byte[] Write(IEnumerable<KeyValuePair<string, PreferenceValue>> entries)
    {
        var output = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(output, new JsonWriterOptions { Encoder = JsonRecords.Encoder }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in entries)
            {
                writer.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PreferenceKind.Int:
                        writer.WriteNumber(IntName, value.Int);
                        break;
                    case PreferenceKind.Float:
                        writer.WritePropertyName(FloatName);
                        JsonNumbers.Write(writer, value.Float);
                        break;
                    default:
                        writer.WriteString(StringName, value.Text);
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        // Disposing the writer flushes its last bytes into output, so this copy has to come after
        // the using block.
        return output.WrittenSpan.ToArray();
    }

    /// Reads the whole file or nothing: any fault gives false and the reason.
    public static bool TryRead(ReadOnlySpan<byte> bytes, out Dictionary<string, PreferenceValue> values, out string problem)
    {
        values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        try
        {
            var reader = new Utf8JsonReader(bytes);
            Expect(ref reader, JsonTokenType.StartObject);
            while (Next(ref reader) == JsonTokenType.PropertyName)
            {
                var key = reader.GetString()!;
                Expect(ref reader, JsonTokenType.StartObject);
                if (Next(ref reader) != JsonTokenType.PropertyName) throw new FormatException($"no value for '{key}'");
                // A repeated key keeps its last value. ReadValue stops on the value itself, so the
                // Expect that follows rejects a second kind, as in {"a":{"int":1,"string":"x"}}.
                values[key] = ReadValue(ref reader, key);
                Expect(ref reader, JsonTokenType.EndObject);
            }
            if (reader.Read()) throw new FormatException("content after the end");
            problem = "";
            return true;
        }
        catch (Exception e)
        {
            // Entries read before the fault are dropped, so the caller gets an empty map and not
            // half a file.
            values.Clear();
            problem = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Needs the reader on the kind's name and leaves it on the value. A value of the wrong type or
    /// range makes the getter throw: {"int":3.5} fails in GetInt32.
    /// </summary>
    private static PreferenceValue ReadValue(ref Utf8JsonReader reader, string key)
    {
        if (reader.ValueTextEquals(IntName.EncodedUtf8Bytes))
        {
            reader.Read();
            return PreferenceValue.Of(reader.GetInt32());
        }
        if (reader.ValueTextEquals(FloatName.EncodedUtf8Bytes))
        {
            reader.Read();
            try
            {
                return PreferenceValue.Of(JsonNumbers.ReadSingle(ref reader));
            }
            catch (JsonReadException e)
            {
                // Thrown anew to name the key, which the number reader is not given.
                throw new FormatException($"'{key}': {e.Message}");
            }
        }
        if (reader.ValueTextEquals(StringName.EncodedUtf8Bytes))
        {
            reader.Read();
            // A JSON null comes back from GetString as null, and Of stores it as an empty text.
            return PreferenceValue.Of(reader.GetString()!);
        }
        throw new FormatException($"unknown kind {reader.GetString()} for '{key}'");
    }

    private static JsonTokenType Next(ref Utf8JsonReader reader) =>
        reader.Read() ? reader.TokenType : throw new FormatException("the file ends early");

    private static void Expect(ref Utf8JsonReader reader, JsonTokenType token)
    {
        if (Next(ref reader) != token) throw new FormatException($"expected {token}, found {reader.TokenType}");
    }
}
