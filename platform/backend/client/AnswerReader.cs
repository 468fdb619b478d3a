using System.Text.Json;
using Platform.Backend.Transport;

namespace Platform.Backend.Client;

/// Reads the answer envelope: {code, status, data} or {code, status, error, errorCode, errorMessage}.
internal static class AnswerReader
{
    public static BackendError? Read(string call, TransportResponse response, out JsonElement data)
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
            return status >= 500
                ? BackendError.Unavailable(call, status)
                : BackendError.Malformed(call, status, $"not JSON (byte {e.BytePositionInLine ?? 0})");
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return status >= 500 ? BackendError.Unavailable(call, status) : BackendError.Malformed(call, status, "not an object");
            var hasCode = root.TryGetProperty("errorCode", out var code) && code.ValueKind == JsonValueKind.Number;
            if (hasCode || status < 200 || status > 299)
            {
                if (!hasCode)
                    return status >= 500 ? BackendError.Unavailable(call, status) : BackendError.Malformed(call, status, "no error code");
                return new BackendError(call,
                    Int(root, "code") ?? status,
                    Text(root, "status") ?? "",
                    (BackendErrorCode)code.GetInt32(),
                    Text(root, "error"),
                    Text(root, "errorMessage") ?? "",
                    Details(root));
            }
            if (!root.TryGetProperty("data", out var payload))
                return BackendError.Malformed(call, status, "no data");
            data = payload.Clone();
            return null;
        }
    }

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
            if (entry.Value.ValueKind != JsonValueKind.Array) continue;
            result[entry.Name] = entry.Value.EnumerateArray()
                .Where(e => e.ValueKind == JsonValueKind.String)
                .Select(e => e.GetString()!)
                .ToArray();
        }
        return result;
    }
}
