using System.Text;
using System.Text.Json;
using Backend.Local;
using Wire;

namespace Services.Tests.Cloud;

/// The local backend, except for calls (or cloud functions) given a canned "data" answer.
internal sealed class ScriptedEndpoint(LocalBackend backend) : IBackendEndpoint
{
    private readonly Dictionary<string, string> _answers = new();

    /// The target is a call name or a cloud function's name; dataJson becomes the envelope's data.
    public void Answer(string target, string dataJson)
    {
        lock (_answers) _answers[target] = dataJson;
    }

    public TransportResponse Handle(string call, string? sessionTicket, ReadOnlyMemory<byte> body)
    {
        string? data;
        lock (_answers)
        {
            if (!_answers.TryGetValue(call, out data) && call == "ExecuteCloudScript") _answers.TryGetValue(FunctionOf(body), out data);
        }
        if (data == null) return backend.Handle(call, sessionTicket, body);
        return new TransportResponse(200, Encoding.UTF8.GetBytes("{\"code\":200,\"status\":\"OK\",\"data\":" + data + "}"));
    }

    private static string FunctionOf(ReadOnlyMemory<byte> body)
    {
        using var doc = JsonDocument.Parse(body);
        return doc.RootElement.TryGetProperty("FunctionName", out var name) ? name.GetString() ?? "" : "";
    }
}
