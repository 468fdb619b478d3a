namespace Engine;

public sealed partial class WebRequest
{
    private static readonly Lock ClientGate = new();
    private static HttpMessageHandler? _handler;
    private static HttpClient? _defaultClient;
    private static HttpClient? _handlerClient;

    /// The message handler every request goes through; null uses the default network stack.
    /// Tests plug in their own. Requests already running keep the handler they started with.
    public static HttpMessageHandler? Handler
    {
        get => _handler;
        set
        {
            lock (ClientGate)
            {
                if (_handler == value) return;
                _handler = value;
                _handlerClient = null;
            }
        }
    }

    // One client for all requests: per-request clients would exhaust sockets.
    private static HttpClient Client
    {
        get
        {
            lock (ClientGate)
            {
                return _handler == null ? _defaultClient ??= Create(null) : _handlerClient ??= Create(_handler);
            }
        }
    }

    private static HttpClient Create(HttpMessageHandler? handler)
    {
        var client = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        // Time-outs are per request.
        client.Timeout = Timeout.InfiniteTimeSpan;
        return client;
    }
}
