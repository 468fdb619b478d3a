/*
 * Builds the JSON body of every answer straight into a byte buffer and pairs it with its HTTP
 * status. Ok wraps a result and always answers 200; Error takes status, code, message and details
 * from a BackendException. Both repeat the HTTP status as "code" in the body, so the two agree.
 */
using System.Buffers;
using System.Text.Json;
using Wire;

namespace Backend.Local;

/// Writes {code, status, data} or {code, status, error, errorCode, errorMessage, errorDetails}.
internal static class Envelope
{
    /// <summary>
    /// Text escaping follows the writer's encoder, not the one in the options passed to Serialize,
    /// so it is copied here.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = ServerJson.Options.Encoder };

    public static TransportResponse Ok(object data)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // The writer must be disposed before WrittenMemory is read: disposing flushes what it
        // still holds into the buffer.
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("code", 200);
            writer.WriteString("status", "OK");
            writer.WritePropertyName("data");
            // The runtime type chooses the serializer, as data is declared only as object; data
            // must not be null.
            JsonSerializer.Serialize(writer, data, data.GetType(), ServerJson.Options);
            writer.WriteEndObject();
        }
        return new TransportResponse(200, buffer.WrittenMemory);
    }

    public static TransportResponse Error(BackendException error)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("code", error.HttpCode);
            writer.WriteString("status", StatusText(error.HttpCode));
            writer.WriteString("error", error.Code.ToString());
            writer.WriteNumber("errorCode", (int)error.Code);
            writer.WriteString("errorMessage", error.Message);
            if (error.Details != null)
            {
                writer.WritePropertyName("errorDetails");
                JsonSerializer.Serialize(writer, error.Details, ServerJson.Options);
            }
            writer.WriteEndObject();
        }
        return new TransportResponse(error.HttpCode, buffer.WrittenMemory);
    }

    /// <summary>
    /// A status without a name here is written as its digits: 409 gives "409".
    /// </summary>
    private static string StatusText(int code) => code switch
    {
        400 => "BadRequest",
        401 => "Unauthorized",
        403 => "Forbidden",
        404 => "NotFound",
        500 => "InternalServerError",
        503 => "ServiceUnavailable",
        _ => code.ToString(),
    };
}
