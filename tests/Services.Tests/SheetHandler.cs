/*
 * Replaces the network for tests: SendAsync notes the address, counts the request and answers from
 * memory with the Status and Body set at that moment.
 */
using System.Net;
using System.Text;

namespace Services.Tests;

/// Answers every web request with one status and body, and counts the requests.
internal sealed class SheetHandler : HttpMessageHandler
{
    private int _requests;

    public HttpStatusCode Status { get; set; } = HttpStatusCode.NotFound;

    public string Body { get; set; } = "";

    /// <summary>
    /// Read and incremented atomically, as requests may come from other threads than the test's.
    /// </summary>
    public int Requests => Volatile.Read(ref _requests);

    public Uri? LastUrl { get; private set; }

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        LastUrl = request.RequestUri;
        Interlocked.Increment(ref _requests);
        return Task.FromResult(new HttpResponseMessage(Status) { Content = new StringContent(Body, Encoding.UTF8) });
    }
}
