using System.Net;

namespace Sdk.Tests.EndToEnd;

/// Answers every web request with 404, so the published localization sheet is never fetched.
internal sealed class NoSheetHandler : HttpMessageHandler
{
    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
        Task.FromResult(new HttpResponseMessage(HttpStatusCode.NotFound) { RequestMessage = request });
}
