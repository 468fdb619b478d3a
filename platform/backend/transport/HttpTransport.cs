using System.Net.Http.Headers;
using Wire;

namespace Platform.Backend.Transport;

/// POSTs the JSON body to "{base}/Client/{Call}" with the session ticket in "X-Authorization".
public sealed class HttpTransport : IBackendTransport, IDisposable
{
    private static readonly MediaTypeHeaderValue JsonType = new("application/json");
    private readonly HttpClient _http;
    private readonly bool _ownsClient;

    public HttpTransport()
        : this(new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
        {
            // The client's own time-out governs through the token.
            Timeout = Timeout.InfiniteTimeSpan,
        }, ownsClient: true)
    {
    }

    public HttpTransport(HttpClient http) : this(http, ownsClient: false)
    {
    }

    private HttpTransport(HttpClient http, bool ownsClient)
    {
        _http = http;
        _ownsClient = ownsClient;
    }

    public async Task<TransportResponse> SendAsync(TransportRequest request, CancellationToken cancellationToken)
    {
        var baseAddress = request.BaseAddress
            ?? throw new TransportException("No backend address: set the title id or the server address");
        using var message = new HttpRequestMessage(HttpMethod.Post, new Uri(baseAddress, "Client/" + request.Call));
        message.Content = new ReadOnlyMemoryContent(request.Body);
        message.Content.Headers.ContentType = JsonType;
        if (request.SessionTicket != null)
            message.Headers.TryAddWithoutValidation("X-Authorization", request.SessionTicket);
        try
        {
            using var response = await _http.SendAsync(message, HttpCompletionOption.ResponseContentRead, cancellationToken)
                .ConfigureAwait(false);
            var body = await response.Content.ReadAsByteArrayAsync(cancellationToken).ConfigureAwait(false);
            return new TransportResponse((int)response.StatusCode, body);
        }
        catch (HttpRequestException e)
        {
            throw new TransportException("Cannot reach the backend: " + e.Message, e);
        }
        catch (IOException e)
        {
            throw new TransportException("Connection to the backend broke: " + e.Message, e);
        }
    }

    public void Dispose()
    {
        if (_ownsClient) _http.Dispose();
    }
}
