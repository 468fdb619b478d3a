/*
 * Writes lists and arrays as JSON arrays, handing each item to the element converter given at
 * construction. Both converters read through ArrayReading.ReadElements, which starts on the
 * opening token, stops on the closing one and fills a List; the array converter then copies that
 * list into an array. The value the member held before is never consulted.
 */
using System.Text.Json;

namespace Engine;

/// A null list is written as []; JSON null reads as an empty list. A read replaces the list whole.
internal sealed class ListConverter<T> : JsonValueConverter<List<T>>
{
    private readonly JsonValueConverter<T> _element;

    public ListConverter(JsonValueConverter<T> element) => _element = element;

    /// <summary>
    /// Taken from the element, so a list of engine references is skipped on read instead of being
    /// replaced by nulls.
    /// </summary>
    public override bool KeepsValueOnRead => _element.KeepsValueOnRead;

    public override void Write(Utf8JsonWriter writer, List<T> value)
    {
        // Checked before the array opens, so a cycle that runs through lists also ends in an
        // exception.
        JsonDepth.Check(writer, typeof(List<T>));
        writer.WriteStartArray();
        if (value != null)
            foreach (var item in value) _element.Write(writer, item);
        writer.WriteEndArray();
    }

    public override List<T> Read(ref Utf8JsonReader reader, List<T> existing)
    {
        var list = new List<T>();
        ArrayReading.ReadElements(ref reader, _element, list);
        return list;
    }
}

internal sealed class ArrayConverter<T> : JsonValueConverter<T[]>
{
    private readonly JsonValueConverter<T> _element;

    public ArrayConverter(JsonValueConverter<T> element) => _element = element;

    public override bool KeepsValueOnRead => _element.KeepsValueOnRead;

    public override void Write(Utf8JsonWriter writer, T[] value)
    {
        JsonDepth.Check(writer, typeof(T[]));
        writer.WriteStartArray();
        if (value != null)
            foreach (var item in value) _element.Write(writer, item);
        writer.WriteEndArray();
    }

    public override T[] Read(ref Utf8JsonReader reader, T[] existing)
    {
        if (reader.TokenType == JsonTokenType.Null) return [];
        var list = new List<T>();
        ArrayReading.ReadElements(ref reader, _element, list);
        return list.ToArray();
    }
}

internal static class ArrayReading
{
    public static void ReadElements<T>(ref Utf8JsonReader reader, JsonValueConverter<T> element, List<T> into)
    {
        if (reader.TokenType == JsonTokenType.Null) return;
        if (reader.TokenType != JsonTokenType.StartArray) throw JsonReadException.Expected("an array", ref reader);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            try
            {
                // Items have no earlier value to read over, so each starts from the type's
                // default.
                into.Add(element.Read(ref reader, default!));
            }
            catch (JsonReadException e)
            {
                // The failed item was not added, so Count is its index: in [1,2,"x"] read as
                // integers, the path gains [2]. Outer levels add their parts as the exception
                // passes.
                e.AddIndex(into.Count);
                throw;
            }
        }
    }
}
