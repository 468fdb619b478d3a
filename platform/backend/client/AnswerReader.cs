/*
 * Turns a raw transport answer into either a BackendError or the data element that a call's result
 * is read from. BackendClient.RunAsync calls Read, which parses the body, has the private
 * FormProblem judge the envelope, and then builds the error or hands out the data. The public
 * FormProblem gives the same verdict on form without building an error. Broken JSON and a wrong
 * envelope come back as values, not exceptions, so the caller can report them through its error
 * callback.
 */
using System.Text.Json;
using Wire;

namespace Platform.Backend.Client;

/// Reads the answer envelope: {code, status, data} or {code, status, error, errorCode, errorMessage}.
public static class AnswerReader
{
    /// Why the answer is not in the backend's form (an envelope with data, or one with an error
    /// code); null when it is. Whether its data fits a call's result is not looked at.
    public static string? FormProblem(TransportResponse response)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(response.Body);
        }
        catch (JsonException)
        {
            return "not JSON";
        }
        // The verdict is a plain string, so the document can be disposed as soon as it is known.
        using (document) return FormProblem(document.RootElement, response.StatusCode);
    }

    internal static BackendError? Read(string call, TransportResponse response, out JsonElement data)
    {
        data = default;
        var status = response.StatusCode;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(response.Body);
        }
        catch (JsonException e)
        {
            // The text of a broken answer may hold anything, a ticket too: report only where it broke.
            return NotTheBackends(call, status, $"not JSON (byte {e.BytePositionInLine ?? 0})");
        }
        using (document)
        {
            var root = document.RootElement;
            // Must run before the members are read: past this line the root is an object with
            // either a numeric errorCode or a data member, so GetProperty("data") below cannot
            // throw.
            if (FormProblem(root, status) is { } problem) return NotTheBackends(call, status, problem);
            if (root.TryGetProperty("errorCode", out var code) && code.ValueKind == JsonValueKind.Number)
            {
                return new BackendError(call,
                    Int(root, "code") ?? status,
                    Text(root, "status") ?? "",
                    (BackendErrorCode)code.GetInt32(),
                    Text(root, "error"),
                    Text(root, "errorMessage") ?? "",
                    Details(root));
            }
            // Disposing the document invalidates its elements, and the caller deserializes data
            // after this method returns, so it needs its own copy.
            data = root.GetProperty("data").Clone();
            return null;
        }
    }

    private static string? FormProblem(JsonElement root, int status)
    {
        if (root.ValueKind != JsonValueKind.Object) return "not an object";
        // A numeric errorCode is tested before the status and settles the form: HTTP 200 with an
        // errorCode is still a well-formed error, even if data is there too.
        if (root.TryGetProperty("errorCode", out var code) && code.ValueKind == JsonValueKind.Number) return null;
        if (status < 200 || status > 299) return "no error code";
        return root.TryGetProperty("data", out _) ? null : "no data";
    }

    /// <summary>
    /// An HTML page sent with 502 becomes Unavailable, the same page with 404 becomes Garbled;
    /// BackendError.Answered is false for both, so the client does not raise its Answered event.
    /// </summary>
    private static BackendError NotTheBackends(string call, int status, string problem) =>
        status >= 500 ? BackendError.Unavailable(call, status) : BackendError.Garbled(call, status, problem);

    /// <summary>
    /// Null for a missing member, a non-number, a fraction such as 1.5 or a value outside int; Read
    /// then falls back to the HTTP status.
    /// </summary>
    private static int? Int(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n) ? n : null;

    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static IReadOnlyDictionary<string, IReadOnlyList<string>>? Details(JsonElement root)
    {
        if (!root.TryGetProperty("errorDetails", out var details) || details.ValueKind != JsonValueKind.Object) return null;
        var result = new Dictionary<string, IReadOnlyList<string>>();
        foreach (var entry in details.EnumerateObject())
        {
            // An entry that is not an array is skipped, and non-string items are dropped from the
            // rest, so odd details never hide the error itself.
            if (entry.Value.ValueKind != JsonValueKind.Array) continue;
            result[entry.Name] = entry.Value.EnumerateArray()
                .Where(e => e.ValueKind == JsonValueKind.String)
                .Select(e => e.GetString()!)
                .ToArray();
        }
        return result;
    }
}
