using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Platform.Backend.Transport;

namespace Platform.Backend.Server;

/// Serves an endpoint over HTTP on 127.0.0.1 only: POST /Client/<Call>, ticket in X-Authorization.
public sealed class LoopbackServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private LoopbackServer(WebApplication app, Uri baseAddress)
    {
        _app = app;
        BaseAddress = baseAddress;
    }

    /// "http://127.0.0.1:<port>/".
    public Uri BaseAddress { get; }

    public int Port => BaseAddress.Port;

    /// Port 0 takes any free port; BaseAddress tells which.
    public static async Task<LoopbackServer> StartAsync(IBackendEndpoint endpoint, int port = 0,
        CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        // No configuration sources: nothing on disk or in the environment may add an endpoint
        // beyond the loopback one, nor a request log where a ticket header could land.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.Services.AddRoutingCore();
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, port));
        var app = builder.Build();
        // As many calls run at once as there are processors; the rest wait for a turn without
        // holding a thread, however many clients queue.
        var turns = new SemaphoreSlim(Environment.ProcessorCount);
        app.MapPost("/Client/{call}", (string call, HttpContext context) => Serve(endpoint, turns, call, context));
        await app.StartAsync(cancellationToken).ConfigureAwait(false);

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var bound = new Uri(address);
        return new LoopbackServer(app, new Uri($"http://127.0.0.1:{bound.Port}/"));
    }

    public Task StopAsync() => _app.StopAsync();

    /// Completes when the server stops: StopAsync, Ctrl+C or SIGTERM.
    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => _app.WaitForShutdownAsync(cancellationToken);

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }

    private static async Task Serve(IBackendEndpoint endpoint, SemaphoreSlim turns, string call, HttpContext context)
    {
        using var body = new MemoryStream();
        await context.Request.Body.CopyToAsync(body, context.RequestAborted).ConfigureAwait(false);
        var ticket = context.Request.Headers["X-Authorization"].FirstOrDefault();
        await turns.WaitAsync(context.RequestAborted).ConfigureAwait(false);
        TransportResponse answer;
        try
        {
            answer = endpoint.Handle(call, ticket, body.GetBuffer().AsMemory(0, (int)body.Length));
        }
        finally
        {
            turns.Release();
        }
        context.Response.StatusCode = answer.StatusCode;
        context.Response.ContentType = "application/json";
        await context.Response.Body.WriteAsync(answer.Body, context.RequestAborted).ConfigureAwait(false);
    }
}
