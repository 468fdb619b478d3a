using System.Collections;
using System.Net;
using System.Text;

namespace Engine.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class WebRequestTests : IDisposable
{
    private const int LargeSize = 1 << 20;
    private const int FirstPart = 256 * 1024;

    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly StubHttpServer _server;

    public WebRequestTests()
    {
        WebRequestPump.Reset();
        _server = new StubHttpServer(new()
        {
            ["/text"] = r => Write(r, 200, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes("héllo, wörld")),
            ["/bytes"] = r => Write(r, 200, "application/octet-stream", Enumerable.Range(0, 256).Select(i => (byte)i).ToArray()),
            ["/missing"] = r => Write(r, 404, "text/plain", "no such thing"u8.ToArray()),
            ["/slow"] = async r =>
            {
                await _release.Task;
                await Write(r, 200, "text/plain", "late"u8.ToArray());
            },
            ["/large"] = async r =>
            {
                r.ContentLength64 = LargeSize;
                await r.OutputStream.WriteAsync(new byte[FirstPart]);
                await r.OutputStream.FlushAsync();
                await _release.Task;
                await r.OutputStream.WriteAsync(new byte[LargeSize - FirstPart]);
            },
        });
    }

    public void Dispose()
    {
        _release.TrySetResult();
        _server.Dispose();
        WebRequest.Handler = null;
        WebRequestPump.Reset();
    }

    private static async Task Write(HttpListenerResponse response, int status, string type, byte[] body)
    {
        response.StatusCode = status;
        response.ContentType = type;
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body);
    }

    private static WebRequest Run(WebRequest request)
    {
        request.Send();
        Frames.DrainUntil(() => request.IsDone);
        return request;
    }

    [Fact]
    public void Text_and_bytes_arrive_whole()
    {
        var text = Run(WebRequest.Get(_server.Url("/text")));
        var bytes = Run(WebRequest.Get(_server.Url("/bytes")));

        Assert.Null(text.Error);
        Assert.Equal(200, text.StatusCode);
        Assert.Equal("héllo, wörld", text.Text);
        Assert.Null(bytes.Error);
        Assert.Equal(Enumerable.Range(0, 256).Select(i => (byte)i), bytes.Bytes!);
        Assert.Equal(256, bytes.DownloadedBytes);
        Assert.Equal(1f, bytes.Progress);
    }

    [Fact]
    public void Http_error_status_gives_status_line_as_error_and_keeps_the_body()
    {
        var request = Run(WebRequest.Get(_server.Url("/missing")));

        Assert.Equal(404, request.StatusCode);
        Assert.Equal("HTTP/1.1 404 Not Found", request.Error);
        Assert.Equal("no such thing", request.Text);
    }

    [Fact]
    public void Time_out_in_seconds_ends_the_request_with_an_error()
    {
        var request = Run(WebRequest.Get(_server.Url("/slow"), timeoutSeconds: 1));

        Assert.Equal(WebRequest.TimeoutError, request.Error);
        Assert.Equal(0, request.StatusCode);
        Assert.Null(request.Bytes);
    }

    [Fact]
    public void Progress_is_published_while_a_large_body_streams()
    {
        var request = WebRequest.Get(_server.Url("/large")).Send();

        Frames.DrainUntil(() => request.DownloadedBytes >= FirstPart);
        Assert.False(request.IsDone);
        Assert.InRange(request.Progress, 0.2f, 0.99f);
        Assert.Equal((float)request.DownloadedBytes / LargeSize, request.Progress, 5);

        _release.SetResult();
        Frames.DrainUntil(() => request.IsDone);
        Assert.Null(request.Error);
        Assert.Equal(LargeSize, request.DownloadedBytes);
        Assert.Equal(LargeSize, request.Bytes!.Length);
        Assert.Equal(1f, request.Progress);
    }

    [Theory]
    [InlineData("closed-port", WebRequest.CannotConnectError)]
    [InlineData("not a url", WebRequest.InvalidUrlError)]
    [InlineData("ftp://127.0.0.1/file", WebRequest.InvalidUrlError)]
    public void Failures_complete_with_an_error_text_instead_of_throwing(string url, string error)
    {
        if (url == "closed-port") url = $"http://127.0.0.1:{StubHttpServer.FreePort()}/";
        var completed = 0;
        var request = WebRequest.Get(url);
        request.Completed += _ => completed++;

        Run(request);

        Assert.Equal(error, request.Error);
        Assert.Equal(0, request.StatusCode);
        Assert.Null(request.Text);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Completion_becomes_visible_only_when_the_pump_drains()
    {
        WebRequest.Handler = new StubHandler(HttpStatusCode.OK, "ok"u8.ToArray());
        var completed = 0;
        var request = WebRequest.Get("http://example.test/");
        request.Completed += _ => completed++;
        request.Send();

        SpinWait.SpinUntil(() => request.HasOutcome, 10_000);
        Assert.True(request.HasOutcome);
        Assert.False(request.IsDone);
        Assert.Null(request.Text);
        Assert.Equal(0, completed);

        WebRequestPump.Drain();
        WebRequestPump.Drain();
        Assert.True(request.IsDone);
        Assert.False(request.KeepWaiting);
        Assert.Equal("ok", request.Text);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_routine_waiting_on_a_request_resumes_once_a_frame_step_completed_it()
    {
        using var t = new WorldRig();
        var waiter = new Node("waiter").AddComponent<RequestWaiter>();
        waiter.StartRoutine(waiter.Fetch(_server.Url("/text")));

        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (waiter.Seen == null && clock.ElapsedMilliseconds < 10_000)
        {
            t.Steps(1);
            Thread.Sleep(5);
        }

        Assert.Equal((true, "héllo, wörld"), waiter.Seen);
    }

    private sealed class RequestWaiter : Behaviour
    {
        public (bool Done, string? Text)? Seen;

        public IEnumerator Fetch(string url)
        {
            var request = WebRequest.Get(url).Send();
            yield return request;
            Seen = (request.IsDone, request.Text);
        }
    }

    [Fact]
    public void Texture_request_reads_the_image_size_and_gives_none_for_other_data()
    {
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 3, 0, 0, 0, 2, 8, 6, 0, 0, 0];
        byte[] jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 0, 4, 0, 0, 0xFF, 0xC0, 0, 11, 8, 0, 5, 0, 7, 3, 0, 0, 0];
        WebRequest.Handler = new StubHandler(HttpStatusCode.OK, png);
        var fromPng = Run(WebRequest.GetTexture("http://example.test/a.png"));
        WebRequest.Handler = new StubHandler(HttpStatusCode.OK, jpeg);
        var fromJpeg = Run(WebRequest.GetTexture("http://example.test/a.jpg"));
        WebRequest.Handler = new StubHandler(HttpStatusCode.OK, "<html>"u8.ToArray());
        var fromHtml = Run(WebRequest.GetTexture("http://example.test/"));

        Assert.True(fromPng.Texture);
        Assert.Equal((3, 2), (fromPng.Texture!.Width, fromPng.Texture.Height));
        Assert.Equal((7, 5), (fromJpeg.Texture!.Width, fromJpeg.Texture.Height));
        Assert.False(fromHtml.Texture);
        Assert.Null(fromHtml.Error);
    }

    [Fact]
    public void Sending_twice_is_refused()
    {
        WebRequest.Handler = new StubHandler(HttpStatusCode.OK, []);
        var request = WebRequest.Get("http://example.test/").Send();

        Assert.Throws<InvalidOperationException>(() => request.Send());
    }

    private sealed class StubHandler(HttpStatusCode status, byte[] body) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(status) { Content = new ByteArrayContent(body) });
    }
}
