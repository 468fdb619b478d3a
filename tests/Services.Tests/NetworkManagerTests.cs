/*
 * Runs text, image and raw downloads against a local stub server whose routes play a good reply,
 * an empty body, a 404, a stall and a body sent in two parts. Tests wrap the returned promise in
 * an Outcome and step the rig's world until it settles, then compare the value or the error text.
 * The stalling routes wait on one shared release, which the raw download test or Dispose
 * completes.
 */
using System.Text;
using Engine;
using Ulvenca.Core;

namespace Services.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class NetworkManagerTests : IDisposable
{
    private const int RawSize = 64 * 1024;
    /// <summary>
    /// A quarter of RawSize: 16384 / 65536 = 0.25, which a float holds exactly, so the progress
    /// test can compare for equality.
    /// </summary>
    private const int FirstPart = 16 * 1024;

    // 2 x 3 pixels: the header is all the engine reads.
    private static readonly byte[] Png =
    [
        0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
        0, 0, 0, 2, 0, 0, 0, 3, 8, 6, 0, 0, 0,
    ];

    /// <summary>
    /// Asynchronous continuations keep the waiting server handlers from running inside the
    /// SetResult call on the test's thread.
    /// </summary>
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CoreModulesRig _world = new();
    private readonly StubHttpServer _server;

    public NetworkManagerTests()
    {
        _server = new StubHttpServer(new()
        {
            ["/text"] = r => StubHttpServer.Write(r, 200, Encoding.UTF8.GetBytes("Играть")),
            ["/empty"] = r => StubHttpServer.Write(r, 200, []),
            ["/missing"] = r => StubHttpServer.Write(r, 404, "no such thing"u8.ToArray()),
            ["/image"] = r => StubHttpServer.Write(r, 200, Png),
            ["/slow"] = async r =>
            {
                // With a timeout of 1 the client gives up first; this body is written only after
                // Dispose completes the release.
                await _release.Task;
                await StubHttpServer.Write(r, 200, "late"u8.ToArray());
            },
            ["/raw"] = async r =>
            {
                // The length is announced before the body, so the client knows the total and can
                // work out a fraction from the first part.
                r.ContentLength64 = RawSize;
                await r.OutputStream.WriteAsync(new byte[FirstPart]);
                // The flush sends the first part out now; left in a buffer, it might not reach the
                // client while the handler waits below.
                await r.OutputStream.FlushAsync();
                await _release.Task;
                await r.OutputStream.WriteAsync(new byte[RawSize - FirstPart]);
            },
        });
    }

    public void Dispose()
    {
        // Handlers still waiting are let go before the server is disposed. TrySetResult is needed
        // because the raw download test has already completed the source, and a second SetResult
        // would throw.
        _release.TrySetResult();
        _server.Dispose();
        _world.Dispose();
    }

    [Fact]
    public void Get_resolves_with_the_body_as_text()
    {
        var outcome = Await(_world.Net.Get(_server.Url("/text"), 5));

        Assert.Equal(("Играть", null), (outcome.Value, outcome.Error));
    }

    [Theory]
    [InlineData("/missing", 5, "HTTP/1.1 404 Not Found")]
    [InlineData("/empty", 5, "Empty response")]
    [InlineData("/slow", 1, WebRequest.TimeoutError)]
    [InlineData("closed", 5, WebRequest.CannotConnectError)]
    public void Get_rejects_with_the_engine_error_text_or_empty_response(string path, int timeout, string error)
    {
        // The word closed is not a route: it selects a port without a stub server, so the
        // connection itself fails and no HTTP status comes back.
        var url = path == "closed" ? $"http://127.0.0.1:{StubHttpServer.FreePort()}/" : _server.Url(path);

        var outcome = Await(_world.Net.Get(url, timeout));

        Assert.Equal(error, outcome.Error);
    }

    [Fact]
    public void DownloadImage_resolves_with_a_texture_of_the_image()
    {
        var outcome = Await(_world.Net.DownloadImage(_server.Url("/image")));

        Assert.Equal((2, 3), (outcome.Value!.Width, outcome.Value.Height));
    }

    /// <summary>
    /// The first case answers 200 with a body that is not an image, and that ends in the same error
    /// text as an empty body does in Get.
    /// </summary>
    [Theory]
    [InlineData("/text", "Empty response")]
    [InlineData("/missing", "HTTP/1.1 404 Not Found")]
    public void DownloadImage_rejects_when_there_is_no_image(string path, string error)
    {
        var outcome = Await(_world.Net.DownloadImage(_server.Url(path)));

        Assert.Equal(error, outcome.Error);
    }

    [Fact]
    public void DownloadRaw_reports_bytes_and_fraction_while_the_body_grows_then_resolves_with_it()
    {
        var counts = new List<long>();
        var fractions = new List<float>();
        var promise = _world.Net.DownloadRaw(_server.Url("/raw"), counts.Add);
        promise.Progress(fractions.Add);
        var outcome = new Outcome<byte[]>(promise);

        // The count stops at 16384 because the handler cannot send more until the release, so the
        // fraction can be checked at a known point.
        _world.StepUntil(() => counts.Count > 0 && counts[^1] == FirstPart);
        Assert.Equal(FirstPart / (float)RawSize, fractions[^1]);
        _release.SetResult();
        _world.StepUntil(() => outcome.Settled);

        Assert.Equal(RawSize, outcome.Value!.Length);
        // Being equal to its own sorted copy without duplicates means the counts rise strictly: no
        // value is reported twice or out of order.
        Assert.Equal(counts.Order().Distinct(), counts);
        Assert.All(fractions, f => Assert.InRange(f, 0f, 1f));
    }

    [Fact]
    public void DownloadRaw_rejects_like_Get()
    {
        var outcome = Await(_world.Net.DownloadRaw(_server.Url("/missing"), null));

        Assert.Equal("HTTP/1.1 404 Not Found", outcome.Error);
    }

    /// <summary>
    /// Stepping ends on success and on rejection alike, so the caller must look at Value or Error
    /// to learn which it was.
    /// </summary>
    private Outcome<T> Await<T>(IPromise<T> promise)
    {
        var outcome = new Outcome<T>(promise);
        _world.StepUntil(() => outcome.Settled);
        return outcome;
    }
}
