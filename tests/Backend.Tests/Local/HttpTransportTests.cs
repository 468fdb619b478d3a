/*
 * Checks the client's HTTP path against real servers on the loopback address: what reaches the
 * error callback when the answer is broken or missing, which path and header a call uses, and how
 * the base address is chosen. FixedEndpoint replaces the backend where an exact status and body
 * are wanted, and RecordingEndpoint wraps it where the calls themselves are examined. The last two
 * tests open no connection and look only at BackendClientSettings.
 */
using System.Net;
using System.Text;
using Backend.Local;
using Backend.Server;
using Wire;
using Platform.Backend.Client;
using Wire.Models;
using Platform.Backend.Transport;

namespace Backend.Tests.Local;

public sealed class HttpTransportTests
{
    /// Whether the backend answered: an error envelope of its own is its answer; a body that is not
    /// its envelope, or a server error without one, is not.
    [Theory]
    [InlineData(200, "{\"code\":200,\"status\":\"OK\",\"da", BackendErrorCode.JsonParseError, false)]
    [InlineData(200, "{\"code\":200,\"status\":\"OK\"}", BackendErrorCode.JsonParseError, false)]
    [InlineData(200, "[]", BackendErrorCode.JsonParseError, false)]
    [InlineData(404, "Not Found", BackendErrorCode.JsonParseError, false)]
    [InlineData(500, "<html>Internal Server Error</html>", BackendErrorCode.ServiceUnavailable, false)]
    [InlineData(503, "", BackendErrorCode.ServiceUnavailable, false)]
    [InlineData(503, "{\"code\":503,\"status\":\"ServiceUnavailable\",\"error\":\"ServiceUnavailable\",\"errorCode\":1123,\"errorMessage\":\"busy\"}",
        BackendErrorCode.ServiceUnavailable, false)]
    [InlineData(400, "{\"code\":400,\"status\":\"BadRequest\",\"error\":\"SomethingNew\",\"errorCode\":1999,\"errorMessage\":\"new\"}",
        (BackendErrorCode)1999, true)]
    public async Task BrokenOrErrorAnswers_ReachTheErrorCallback(int status, string body, BackendErrorCode code, bool answered)
    {
        // Without a usable envelope the code is JsonParseError, or ServiceUnavailable for the
        // statuses 500 and 503. The 400 row shows that a code given only as a number, 1999, is
        // passed on and counts as an answer, while the 503 row with a full envelope does not count
        // as one.
        await using var server = await LoopbackServer.StartAsync(new FixedEndpoint(status, body));
        using var http = new HttpTransport();
        var client = new BackendClient(http, new BackendClientSettings { TitleId = "T3ST", ServerUrl = server.BaseAddress.ToString() });
        // The event must fire once for an answer of the backend's own and stay silent otherwise,
        // in step with error.Answered.
        var answers = 0;
        client.Answered += () => answers++;

        var error = await Rig.Fails<LoginResult>((ok, fail) =>
            client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "p" }, ok, fail));

        Assert.Equal(code, error.Error);
        Assert.Equal(status, error.HttpCode);
        Assert.Equal((answered, answered ? 1 : 0), (error.Answered, answers));
    }

    [Fact]
    public async Task ClosedPort_IsServiceUnavailableWithoutHttpAnswer()
    {
        // A server is started and stopped just to learn a port on which nothing listens any more.
        // The address is read before the disposal.
        var server = await LoopbackServer.StartAsync(new FixedEndpoint(200, "{}"));
        var address = server.BaseAddress.ToString();
        await server.DisposeAsync();
        using var http = new HttpTransport();
        var client = new BackendClient(http, new BackendClientSettings { TitleId = "T3ST", ServerUrl = address });

        var error = await Rig.Fails<LoginResult>((ok, fail) =>
            client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "p" }, ok, fail));

        Assert.Equal(BackendErrorCode.ServiceUnavailable, error.Error);
        // Zero stands for no HTTP answer at all, which tells this case from a 503 that a server
        // did send under the same error code.
        Assert.Equal(0, error.HttpCode);
        Assert.StartsWith("Cannot reach the backend", error.ErrorMessage);
    }

    [Fact]
    public async Task Calls_PostToTheClientPathWithTheTicketHeader()
    {
        // Assigned when Create calls wrap, so it is set by the time the calls are read below.
        RecordingEndpoint? recorder = null;
        await using var rig = await Rig.Create(Rig.Http, wrap: b => recorder = new RecordingEndpoint(b));
        await rig.Login("p");
        await Rig.Ok<GetTitleDataResult>((ok, fail) => rig.Client.GetTitleData(new GetTitleDataRequest(), ok, fail));

        var calls = recorder!.Calls.ToArray();
        Assert.Equal(["LoginWithCustomID", "GetTitleData"], calls.Select(c => c.Call));
        // The login goes out without a ticket, and the ticket of the next call must be the one
        // found in the login's answer.
        Assert.Null(calls[0].Ticket);
        Assert.Contains($"\"SessionTicket\":\"{calls[1].Ticket}\"", calls[0].Answer);

        // The client would send its own ticket, so this request is made by hand. It fixes the path
        // and the header name as seen from outside: a ticket that the backend did not issue gives
        // a 401 with an error envelope.
        using var raw = new HttpClient();
        var uri = new Uri(new Uri(rig.Client.Settings.ServerUrl!), "Client/GetTitleData");
        var forged = new HttpRequestMessage(HttpMethod.Post, uri) { Content = new StringContent("{}", Encoding.UTF8, "application/json") };
        forged.Headers.Add("X-Authorization", "forged-ticket");
        var answer = await raw.SendAsync(forged);
        Assert.Equal(HttpStatusCode.Unauthorized, answer.StatusCode);
        Assert.Contains("\"error\":\"NotAuthenticated\"", await answer.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Server_BindsTheLoopbackAddressOnAFreePort()
    {
        using var backend = new LocalBackend();
        await using var server = await LoopbackServer.StartAsync(backend);
        Assert.Equal("127.0.0.1", server.BaseAddress.Host);
        // Zero is what one asks for to get a free port, so the server has to report the port it
        // was really given.
        Assert.NotEqual(0, server.Port);
        // Client paths are resolved relative to this address, and without the closing slash its
        // last segment would be replaced instead of extended.
        Assert.EndsWith("/", server.BaseAddress.AbsolutePath);
    }

    /// <summary>
    /// The title id is trimmed and becomes the first part of the host name, in lower case. A server
    /// URL wins when both are given and gains a closing slash. With neither there is no address,
    /// and the result is null rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("AB12", null, "https://ab12.playfabapi.com/")]
    [InlineData(" AB12 ", null, "https://ab12.playfabapi.com/")]
    [InlineData("AB12", "http://127.0.0.1:5000", "http://127.0.0.1:5000/")]
    [InlineData(null, null, null)]
    public void BaseAddress_ComesFromTheServerUrlOrTheTitleId(string? titleId, string? serverUrl, string? expected)
    {
        var settings = new BackendClientSettings { TitleId = titleId, ServerUrl = serverUrl };
        Assert.Equal(expected, settings.ResolveBaseAddress()?.ToString());
    }

    [Fact]
    public void TitleIdThatIsNoHostName_IsRefused()
    {
        // Put in front of the service's domain, the slash would end the host name early and leave
        // evil.example as the host, with the rest as path and query. ResolveBaseAddress throws
        // rather than build such an address.
        var settings = new BackendClientSettings { TitleId = "evil.example/x?" };
        Assert.Throws<InvalidOperationException>(() => settings.ResolveBaseAddress());
    }
}
