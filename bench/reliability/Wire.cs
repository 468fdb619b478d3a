using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Bench.Reliability;

/// One device's connection to the server, speaking the wire protocol by hand: a POST of a body to
/// "/Client/{Call}" and the HTTP status and envelope that come back (status 0: no answer).
internal sealed class Wire(Uri server) : IDisposable
{
    /// The title the server serves when told no other.
    public const string TitleId = BackendServerChecks.ServerMistakes.TitleId;

    private readonly HttpClient _http = new(new SocketsHttpHandler { MaxConnectionsPerServer = 1 }) { Timeout = TimeSpan.FromSeconds(10) };

    public string? Ticket { get; set; }

    public async Task<(int Status, JsonObject? Envelope)> Post(string call, byte[] body, string? contentType = "application/json", bool withTicket = true)
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, new Uri(server, "Client/" + call)) { Content = new ByteArrayContent(body) };
        if (contentType != null) message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        if (withTicket && Ticket != null) message.Headers.TryAddWithoutValidation("X-Authorization", Ticket);
        try
        {
            using var response = await _http.SendAsync(message).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            JsonObject? envelope = null;
            try
            {
                envelope = text.Length == 0 ? null : JsonNode.Parse(text) as JsonObject;
            }
            catch (System.Text.Json.JsonException)
            {
            }
            return ((int)response.StatusCode, envelope);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return (0, null);
        }
    }

    public Task<(int Status, JsonObject? Envelope)> Post(string call, string json) => Post(call, Encoding.UTF8.GetBytes(json));

    /// Logs in with the custom id and keeps the ticket; false when no ticket came back.
    public async Task<bool> Login(string customId)
    {
        var (status, envelope) = await Post("LoginWithCustomID", new JsonObject { ["TitleId"] = TitleId, ["CustomId"] = customId, ["CreateAccount"] = true }.ToJsonString());
        Ticket = status == 200 ? (string?)envelope?["data"]?["SessionTicket"] : null;
        return Ticket != null;
    }

    /// The function's result, or null when the call or the function failed.
    public async Task<JsonNode?> Function(string name, JsonNode? argument)
    {
        var (status, envelope) = await Post("ExecuteCloudScript", new JsonObject { ["FunctionName"] = name, ["FunctionParameter"] = argument }.ToJsonString());
        if (status != 200 || envelope?["data"] is not JsonObject data || data["Error"] != null) return null;
        return data["FunctionResult"];
    }

    public void Dispose() => _http.Dispose();
}
