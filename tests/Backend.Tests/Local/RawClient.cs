using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Backend.Tests.Local;

/// Sends request bodies as written, the way the service's reference shows them, to an HTTP rig's
/// loopback server, with the ticket of its own custom-id login.
internal sealed class RawClient : IDisposable
{
    private readonly HttpClient _http = new();
    private readonly Uri _base;
    private string? _ticket;

    public RawClient(Rig rig) => _base = new Uri(rig.Client.Settings.ServerUrl ?? throw new ArgumentException("an HTTP rig is needed"));

    /// The answer's data member.
    public async Task<JsonElement> Login(string customId)
    {
        var (_, answer) = await Post("LoginWithCustomID", $$"""{"TitleId": "T3ST", "CustomId": "{{customId}}", "CreateAccount": true}""");
        var data = answer.GetProperty("data");
        _ticket = data.GetProperty("SessionTicket").GetString();
        return data;
    }

    /// The HTTP status and the whole envelope.
    public async Task<(int Status, JsonElement Answer)> Post(string call, string json, CancellationToken cancellationToken = default)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(_base, "Client/" + call))
        {
            Content = new StringContent(json, Encoding.UTF8, new MediaTypeHeaderValue("application/json")),
        };
        if (_ticket != null) request.Headers.Add("X-Authorization", _ticket);
        using var response = await _http.SendAsync(request, cancellationToken);
        var text = await response.Content.ReadAsStringAsync(cancellationToken);
        using var document = JsonDocument.Parse(text);
        return ((int)response.StatusCode, document.RootElement.Clone());
    }

    /// The data of an answer that must succeed.
    public async Task<JsonElement> Ok(string call, string json)
    {
        var (status, answer) = await Post(call, json);
        Assert.True(status == 200, answer.ToString());
        return answer.GetProperty("data");
    }

    public void Dispose() => _http.Dispose();
}
