using System.Net;
using Backend.Local;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Net.Http.Headers;
using Platform.Backend.Transport;

namespace Backend.Server;

/// Serves an endpoint over HTTP on 127.0.0.1 only: POST /Client/<Call>, ticket in X-Authorization.
public sealed class LoopbackServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private LoopbackServer(WebApplication app, Uri baseAddress, CallBound calls)
    {
        _app = app;
        BaseAddress = baseAddress;
        Calls = calls;
    }

    /// "http://127.0.0.1:<port>/".
    public Uri BaseAddress { get; }

    public int Port => BaseAddress.Port;

    internal CallBound Calls { get; }

    /// Port 0 takes any free port; BaseAddress tells which.
    public static Task<LoopbackServer> StartAsync(IBackendEndpoint endpoint, int port = 0,
        CancellationToken cancellationToken = default) =>
        StartAsync(endpoint, new LoopbackServerLimits(), port, cancellationToken);

    public static async Task<LoopbackServer> StartAsync(IBackendEndpoint endpoint, LoopbackServerLimits limits, int port = 0,
        CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfLessThan(limits.MaxConnections, 1);
        // No configuration sources: nothing on disk or in the environment may add an endpoint
        // beyond the loopback one, nor a request log where a ticket header could land.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.Services.AddRoutingCore();
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, port);
            kestrel.Limits.MaxConcurrentConnections = limits.MaxConnections;
            kestrel.Limits.KeepAliveTimeout = limits.KeepAliveTimeout;
        });
        var app = builder.Build();
        var calls = new CallBound(limits.MaxCallsInFlight);
        app.MapPost("/Client/{call}", (string call, HttpContext context) => Serve(endpoint, calls, call, context));
        await app.StartAsync(cancellationToken).ConfigureAwait(false);

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var bound = new Uri(address);
        return new LoopbackServer(app, new Uri($"http://127.0.0.1:{bound.Port}/"), calls);
    }

    public Task StopAsync() => _app.StopAsync();

    /// Completes when the server stops: StopAsync, Ctrl+C or SIGTERM.
    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => _app.WaitForShutdownAsync(cancellationToken);

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }

    private static async Task Serve(IBackendEndpoint endpoint, CallBound calls, string call, HttpContext context)
    {
        // JSON only: a web page can post a plain form to a local port without asking, but not JSON.
        if (!MediaTypeHeaderValue.TryParse(context.Request.ContentType, out var type)
            || !type.MediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase))
        {
            context.Response.StatusCode = StatusCodes.Status415UnsupportedMediaType;
            return;
        }
        var body = await ReadBounded(context).ConfigureAwait(false);
        var ticket = context.Request.Headers["X-Authorization"].FirstOrDefault();
        // A body past the bound reaches the endpoint one byte too long, never whole; it refuses it.
        var answer = await calls.Run(() => endpoint.Handle(call, ticket, body), context.RequestAborted).ConfigureAwait(false);
        context.Response.StatusCode = answer.StatusCode;
        context.Response.ContentType = "application/json";
        context.Response.ContentLength = answer.Body.Length;
        await context.Response.Body.WriteAsync(answer.Body, context.RequestAborted).ConfigureAwait(false);
    }

    /// The body, or its first MaxRequestBodyBytes + 1 bytes when it is longer.
    private static async Task<ReadOnlyMemory<byte>> ReadBounded(HttpContext context)
    {
        const int bound = RequestLimits.MaxRequestBodyBytes + 1;
        if (context.Request.ContentLength > RequestLimits.MaxRequestBodyBytes) return new byte[bound];
        var buffer = new byte[Math.Min(bound, (int)(context.Request.ContentLength ?? 16 * 1024))];
        var length = 0;
        while (length < bound)
        {
            if (length == buffer.Length) Array.Resize(ref buffer, Math.Min(bound, buffer.Length * 2));
            var read = await context.Request.Body.ReadAsync(buffer.AsMemory(length), context.RequestAborted).ConfigureAwait(false);
            if (read == 0) break;
            length += read;
        }
        return buffer.AsMemory(0, length);
    }
}
