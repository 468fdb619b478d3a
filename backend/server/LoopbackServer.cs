using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Backend.Local;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Microsoft.Net.Http.Headers;
using Wire;

namespace Backend.Server;

/// Serves an endpoint over HTTP on 127.0.0.1 only: POST /Client/{Call}, ticket in X-Authorization;
/// GET /health, no ticket, for a backend that can tell whether it is well.
public sealed class LoopbackServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly BodyShares _bodies;
    private readonly ConnectionRoom _room;

    private LoopbackServer(WebApplication app, Uri baseAddress, BodyShares bodies, ConnectionRoom room, CallBound calls)
    {
        _app = app;
        BaseAddress = baseAddress;
        _bodies = bodies;
        _room = room;
        Calls = calls;
    }

    /// "http://127.0.0.1:{port}/".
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
        if (limits.MaxConnections is { } max) ArgumentOutOfRangeException.ThrowIfLessThan(max, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(limits.MaxTicketlessBodyBytesInFlight, RequestLimits.MaxTicketlessBodyBytes);
        ArgumentOutOfRangeException.ThrowIfLessThan(limits.MaxBodyBytesInFlight, limits.MaxTicketlessBodyBytesInFlight + 3L * BodyBudget.SmallBodyBytes);
        // No configuration sources: nothing on disk or in the environment may add an endpoint
        // beyond the loopback one, nor a request log where a ticket header could land.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.Services.AddRoutingCore();
        var room = ConnectionRoom.ForThisProcess(limits.MaxConnections);
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, port, listen => listen.Use(next => connection => room.Serve(connection, next)));
            kestrel.Limits.KeepAliveTimeout = limits.KeepAliveTimeout;
            kestrel.Limits.RequestHeadersTimeout = limits.RequestHeadersTimeout;
            // What a connection's transport may read ahead of the call: the request's headers, and a
            // little of a body (or of what follows it) that the call has not taken yet.
            kestrel.Limits.MaxRequestBufferSize = 64 * 1024;
        });
        builder.Services.RemoveAll<IConnectionListenerFactory>();
        builder.Services.AddSingleton<IConnectionListenerFactory>(services => new GatedListenerFactory(
            new SocketTransportFactory(Options.Create(new SocketTransportOptions()), services.GetService<ILoggerFactory>() ?? NullLoggerFactory.Instance),
            room.Descriptors));
        var app = builder.Build();
        app.Use((context, next) => room.Run(context, next));
        var calls = new CallBound(limits.MaxCallsInFlight);
        // A call served may sleep until the store's writer has committed it; the pool keeps a thread
        // for each call served at once beside the ones that read and answer requests, so callers
        // asleep never leave a request unread while the pool would add threads one by one.
        ThreadPool.GetMinThreads(out var workers, out var completions);
        ThreadPool.SetMinThreads(Math.Max(workers, limits.MaxCallsInFlight + Environment.ProcessorCount), completions);
        var bodies = new BodyShares(limits.MaxBodyBytesInFlight, limits.MaxTicketlessBodyBytesInFlight);
        app.MapPost("/Client/{call}", (string call, HttpContext context) => Serve(endpoint, calls, bodies, limits, call, context));
        if (endpoint is IHealthCheck health) app.MapGet("/health", (HttpContext context) => Health(health, calls, context));
        await app.StartAsync(cancellationToken).ConfigureAwait(false);

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var bound = new Uri(address);
        return new LoopbackServer(app, new Uri($"http://127.0.0.1:{bound.Port}/"), bodies, room, calls);
    }

    /// The connections served at once at most.
    internal int MaxConnections => _room.Limit;

    /// The connections served now.
    internal int Connections => _room.Count;

    /// What the request bodies being read hold now.
    internal long BodyBytesHeld => _bodies.Held;

    public Task StopAsync() => _app.StopAsync();

    /// Completes when the server stops: StopAsync, Ctrl+C or SIGTERM.
    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => _app.WaitForShutdownAsync(cancellationToken);

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }

    private static readonly TransportResponse Busy = Envelope.Error(new BackendException(503, BackendErrorCode.ServiceUnavailable,
        "The server is reading as many request bodies as it can hold; try again shortly"));

    private static async Task Serve(IBackendEndpoint endpoint, CallBound calls, BodyShares bodies, LoopbackServerLimits limits,
        string call, HttpContext context)
    {
        // JSON only: a web page can post a plain form to a local port without asking, but not JSON.
        if (!MediaTypeHeaderValue.TryParse(context.Request.ContentType, out var type)
            || !type.MediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase))
        {
            context.Response.StatusCode = StatusCodes.Status415UnsupportedMediaType;
            return;
        }
        var ticket = context.Request.Headers["X-Authorization"].FirstOrDefault();
        // What can be refused without the body is, before a byte of it is read (Kestrel drains the rest).
        if (context.Request.ContentLength > RequestLimits.MaxRequestBodyBytes)
        {
            await Answer(context, LocalBackend.BodyTooLargeAnswer()).ConfigureAwait(false);
            return;
        }
        var screen = endpoint as ICallScreen;
        var pass = default(CallPass);
        if (screen != null
            && await calls.Run(() => screen.Screen(call, ticket, out pass), context.RequestAborted).ConfigureAwait(false) is { } refusal)
        {
            await Answer(context, refusal).ConfigureAwait(false);
            return;
        }

        // A call that showed no ticket (a login, or an endpoint that screens nothing and was sent
        // none) reads its body within a share of its own, so that however many of them stall, the
        // calls of players who showed one are still read.
        var ticketless = screen != null ? pass.PlayerId == null : ticket == null;
        var bound = ticketless ? RequestLimits.MaxTicketlessBodyBytes : RequestLimits.MaxRequestBodyBytes;
        if (context.Request.ContentLength > bound)
        {
            await Answer(context, LocalBackend.BodyTooLargeAnswer(bound)).ConfigureAwait(false);
            return;
        }

        TransportResponse answer;
        using (var body = await RequestBody.Read(context.Request.BodyReader, context.Request.ContentLength, bound,
                   ticketless ? bodies.Ticketless : bodies.Ticketed, limits.RequestBodyTimeout, context.RequestAborted, whole: ticketless)
                   .ConfigureAwait(false))
        {
            switch (body.Outcome)
            {
                case BodyOutcome.TimedOut:
                    context.Abort();
                    return;
                case BodyOutcome.TooLarge:
                    await Answer(context, LocalBackend.BodyTooLargeAnswer(bound)).ConfigureAwait(false);
                    return;
                case BodyOutcome.NoRoom:
                    await Answer(context, Busy).ConfigureAwait(false);
                    return;
            }
            answer = await calls.Run(() => screen != null ? screen.Handle(pass, body.Memory) : endpoint.Handle(call, ticket, body.Memory),
                context.RequestAborted).ConfigureAwait(false);
        }
        await Answer(context, answer).ConfigureAwait(false);
    }

    // No ticket: the answer says whether the store takes writes, and if not why, in the check's few words.
    private static async Task Health(IHealthCheck health, CallBound calls, HttpContext context)
    {
        var problem = await calls.Run(health.Problem, context.RequestAborted).ConfigureAwait(false);
        var answer = new JsonObject { ["status"] = problem == null ? "ok" : "unavailable" };
        if (problem != null) answer["reason"] = problem;
        await Answer(context, new TransportResponse(problem == null ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable,
            Encoding.UTF8.GetBytes(answer.ToJsonString(ServerJson.Options)))).ConfigureAwait(false);
    }

    private static async Task Answer(HttpContext context, TransportResponse answer)
    {
        context.Response.StatusCode = answer.StatusCode;
        context.Response.ContentType = "application/json";
        context.Response.ContentLength = answer.Body.Length;
        await context.Response.Body.WriteAsync(answer.Body, context.RequestAborted).ConfigureAwait(false);
    }
}
