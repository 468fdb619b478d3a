using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// The engine's JSON record serializer (see engine.md 6). Safe from any thread.
/// A record is written compact, its serialized fields in declaration order, base class first.
/// Empty text: ToJson(null) gives "", and "" (or null, or blank, or the JSON literal null) reads as
/// null for a class and leaves a target of FromJsonOverwrite untouched; a struct cannot be read from it.
/// Bad text throws an ArgumentException naming the problem and, for a bad value, its member path.
/// A failed FromJsonOverwrite keeps the members read before the fault.
public static class JsonRecords
{
    // Non-ASCII text is kept as it is (records carry every language); quotes, backslashes and
    // control characters are still escaped, so the text stays valid JSON.
    internal static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = Encoder, SkipValidation = true };
    private static readonly JsonReaderOptions ReaderOptions = new() { MaxDepth = JsonDepth.Max };

    [ThreadStatic] private static JsonWriteBuffer? _buffer;

    public static string ToJson(object? record)
    {
        if (record == null) return "";
        var converter = JsonConverters.ForRecord(record.GetType());
        // Taken off the thread while in use: a hook may write another record.
        var buffer = _buffer ?? new JsonWriteBuffer(WriterOptions);
        _buffer = null;
        try
        {
            converter.WriteBoxed(buffer.Writer, record);
            buffer.Writer.Flush();
            return Encoding.UTF8.GetString(buffer.Written);
        }
        finally
        {
            if (buffer.Reset()) _buffer = buffer;
        }
    }

    public static T? FromJson<T>(string json) => (T?)FromJson(json, typeof(T));

    public static object? FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var converter = JsonConverters.ForRecord(type);
        return Read(json, type, converter, null);
    }

    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var type = target.GetType();
        Read(json, type, JsonConverters.ForRecord(type), target);
    }

    private static object? Read(string? json, Type type, IRecordConverter converter, object? target)
    {
        if (string.IsNullOrWhiteSpace(json)) return Empty(type, target);
        var rented = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetByteCount(json));
        try
        {
            var length = Encoding.UTF8.GetBytes(json, rented);
            var reader = new Utf8JsonReader(rented.AsSpan(0, length), ReaderOptions);
            reader.Read();
            object? result;
            if (reader.TokenType == JsonTokenType.Null) result = Empty(type, target);
            else if (target == null) result = converter.ReadNew(ref reader);
            else
            {
                converter.ReadOver(ref reader, target);
                result = target;
            }
            // Throws on anything but white space after the record.
            reader.Read();
            return result;
        }
        catch (JsonException e)
        {
            throw new ArgumentException($"Malformed JSON for {type.Name}: {e.Message}", e);
        }
        catch (JsonReadException e)
        {
            throw new ArgumentException($"Invalid JSON for {type.Name} at {e.Path}: {e.Message}");
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private static object? Empty(Type type, object? target)
    {
        if (target != null) return target;
        if (type.IsValueType) throw new ArgumentException($"Cannot read {type.Name} from empty or null JSON text: a struct needs an object");
        return null;
    }
}
