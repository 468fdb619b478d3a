using System.Text;

namespace Engine;

/// A GET request. The transfer runs on the network; what it produced (progress, completion)
/// becomes visible only at a frame boundary on the main thread. Failures never throw: they
/// complete the request with an error text.
public sealed partial class WebRequest : IWait
{
    public const string TimeoutError = "Request timeout";
    public const string CannotConnectError = "Cannot connect to destination host";
    public const string CannotResolveError = "Cannot resolve destination host";
    public const string InvalidUrlError = "Invalid URL";

    private readonly bool _wantsTexture;
    private bool _sent;
    private int _completed;
    private long _networkBytes;
    private long _networkLength = -1;
    private volatile WebRequestOutcome? _outcome;
    private WebRequestOutcome? _published;
    private string? _text;

    private WebRequest(string url, int timeoutSeconds, bool wantsTexture)
    {
        Url = url;
        TimeoutSeconds = timeoutSeconds;
        _wantsTexture = wantsTexture;
    }

    /// A text or bytes download; timeoutSeconds 0 (or less) waits without limit.
    public static WebRequest Get(string url, int timeoutSeconds = 0) => new(url, timeoutSeconds, false);

    /// A download whose body is also read as an image.
    public static WebRequest GetTexture(string url, int timeoutSeconds = 0) => new(url, timeoutSeconds, true);

    public string Url { get; }

    public int TimeoutSeconds { get; }

    public bool IsDone { get; private set; }

    public bool KeepWaiting => !IsDone;

    /// The response body; null until done and when no response arrived.
    public byte[]? Bytes => _published?.Bytes;

    /// The body as text (the response's character set, else UTF-8).
    public string? Text => _text ??= _published?.Bytes == null ? null : Decode(_published.Bytes, _published.CharSet);

    /// The body as an image (GetTexture only), or null when it is not a readable image.
    public Texture2D? Texture { get; private set; }

    /// Null when the request succeeded; otherwise what went wrong, also for an HTTP error status.
    public string? Error => _published?.Error;

    /// The HTTP status, or 0 before a response arrived.
    public int StatusCode => _published?.StatusCode ?? 0;

    public long DownloadedBytes { get; private set; }

    /// 0 to 1; stays 0 while the length of the body is unknown, 1 once done.
    public float Progress { get; private set; }

    /// Raised on the main thread when the request is done.
    public event Action<WebRequest>? Completed;

    public WebRequest Send()
    {
        if (_sent) throw new InvalidOperationException("The web request was already sent.");
        _sent = true;
        WebRequestPump.Register(this);
        _ = Task.Run(RunAsync);
        return this;
    }

    /// True once the transfer finished off the main thread, before a frame boundary publishes it.
    internal bool HasOutcome => _outcome != null;

    /// Main thread, at the frame boundary: makes progress visible; true when the request just completed.
    internal bool Publish()
    {
        var outcome = _outcome;
        if (outcome == null)
        {
            var bytes = Interlocked.Read(ref _networkBytes);
            var length = Interlocked.Read(ref _networkLength);
            DownloadedBytes = bytes;
            Progress = length > 0 ? MathUtil.Clamp01((float)((double)bytes / length)) : 0f;
            return false;
        }

        // Only one drain may complete the request.
        if (Interlocked.Exchange(ref _completed, 1) == 1) return false;
        _published = outcome;
        DownloadedBytes = outcome.Bytes?.LongLength ?? Interlocked.Read(ref _networkBytes);
        Progress = 1f;
        if (_wantsTexture && outcome.Error == null && outcome.Bytes != null && ImageSize.TryRead(outcome.Bytes, out var width, out var height))
            Texture = new Texture2D(width, height) { Name = Url };
        IsDone = true;
        return true;
    }

    internal void RaiseCompleted()
    {
        var handlers = Completed;
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<WebRequest>)handler)(this);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private async Task RunAsync()
    {
        WebRequestOutcome outcome;
        try
        {
            outcome = await FetchAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            outcome = new WebRequestOutcome(0, null, e.Message, null);
        }
        _outcome = outcome;
    }

    private async Task<WebRequestOutcome> FetchAsync()
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return new WebRequestOutcome(0, null, InvalidUrlError, null);

        using var timeout = new CancellationTokenSource();
        if (TimeoutSeconds > 0) timeout.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
        var status = 0;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength is { } length) Interlocked.Exchange(ref _networkLength, length);
            var body = await ReadBodyAsync(response.Content, timeout.Token).ConfigureAwait(false);
            var error = status >= 400 ? StatusLine(response) : null;
            return new WebRequestOutcome(status, body, error, response.Content.Headers.ContentType?.CharSet);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return new WebRequestOutcome(status, null, TimeoutError, null);
        }
        catch (HttpRequestException e)
        {
            return new WebRequestOutcome(status, null, Describe(e), null);
        }
    }

    private async Task<byte[]> ReadBodyAsync(HttpContent content, CancellationToken cancel)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var expected = Interlocked.Read(ref _networkLength);
        using var memory = new MemoryStream(expected is > 0 and < int.MaxValue ? (int)expected : 0);
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            memory.Write(buffer, 0, read);
            Interlocked.Add(ref _networkBytes, read);
        }
        return memory.ToArray();
    }

    private static string StatusLine(HttpResponseMessage response)
    {
        var version = response.Version;
        var reason = string.IsNullOrEmpty(response.ReasonPhrase) ? "" : " " + response.ReasonPhrase;
        return $"HTTP/{version.Major}.{version.Minor} {(int)response.StatusCode}{reason}";
    }

    private static string Describe(HttpRequestException e) => e.HttpRequestError switch
    {
        HttpRequestError.ConnectionError => CannotConnectError,
        HttpRequestError.NameResolutionError => CannotResolveError,
        _ => e.Message,
    };

    private static string Decode(byte[] bytes, string? charSet)
    {
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charSet))
        {
            try
            {
                encoding = Encoding.GetEncoding(charSet.Trim('"', ' '));
            }
            catch (ArgumentException)
            {
            }
        }
        var preamble = encoding.Preamble;
        var skip = preamble.Length > 0 && bytes.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return encoding.GetString(bytes, skip, bytes.Length - skip);
    }
}
