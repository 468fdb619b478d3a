/*
 * Builds a backend with a client attached and turns the client's callback-style calls into tasks
 * that tests can await. Create chooses the transport, so the same test can run in process or over
 * HTTP. Calls go through Run, which waits for one of the two callbacks, while Ok and Fails add the
 * assertion on which one it must be. The rig owns what it creates, so it has to be disposed
 * asynchronously.
 */
using System.Collections.Concurrent;
using Backend.Local;
using Backend.Server;
using Platform.Backend.Client;
using Platform.Backend.Transport;
using Wire;
using Wire.Models;

namespace Backend.Tests.Local;

/// A local backend and a client wired to it, in process or over the loopback server.
internal sealed class Rig : IAsyncDisposable
{
    public const string InProcess = "in-process";
    public const string Http = "http";

    private readonly LoopbackServer? _server;
    private readonly HttpTransport? _http;

    /// <summary>
    /// Either the in-process transport is given, or the server and the HTTP transport together.
    /// OtherClient and the disposal rely on this.
    /// </summary>
    private Rig(LocalBackend backend, BackendClient client, InProcessTransport? transport, LoopbackServer? server, HttpTransport? http)
    {
        Backend = backend;
        Client = client;
        Transport = transport;
        _server = server;
        _http = http;
    }

    public static TheoryData<string> Transports => [InProcess, Http];

    public LocalBackend Backend { get; }

    public BackendClient Client { get; }

    /// Only for the in-process rig.
    public InProcessTransport? Transport { get; }

    /// Only for the HTTP rig.
    public LoopbackServer? Server => _server;

    public ConcurrentQueue<string> ClientLog { get; } = new();

    public static async Task<Rig> Create(string kind = InProcess, LocalBackendOptions? options = null,
        Func<LocalBackend, IBackendEndpoint>? wrap = null, LoopbackServerLimits? limits = null)
    {
        var backend = new LocalBackend(options);
        // A wrapper sits between the transport and the backend, while the Backend property still
        // gives the bare backend for direct inspection.
        var endpoint = wrap?.Invoke(backend) ?? backend;
        var settings = new BackendClientSettings { TitleId = "T3ST", DeviceId = "device-1", RequestTimeout = TimeSpan.FromSeconds(10) };
        Rig rig;
        if (kind == InProcess)
        {
            var transport = new InProcessTransport(endpoint);
            rig = new Rig(backend, new BackendClient(transport, settings), transport, null, null);
        }
        else
        {
            var server = await LoopbackServer.StartAsync(endpoint, limits ?? new LoopbackServerLimits());
            // The address is known only once the server has started, so it is filled in before the
            // client is built.
            settings.ServerUrl = server.BaseAddress.ToString();
            var http = new HttpTransport();
            rig = new Rig(backend, new BackendClient(http, settings), null, server, http);
        }
        // The queue belongs to the rig, which itself needs the client first, so logging can be
        // connected only now.
        settings.Log = rig.ClientLog.Enqueue;
        return rig;
    }

    /// A second client of the same backend and transport (another device).
    public BackendClient OtherClient() => Transport != null
        ? new BackendClient(Transport, new BackendClientSettings { TitleId = "T3ST", DeviceId = "device-2" })
        : new BackendClient(_http!, new BackendClientSettings { TitleId = "T3ST", DeviceId = "device-2", ServerUrl = Client.Settings.ServerUrl });

    /// <summary>
    /// Asks for the profile and account info too, so the result carries an info payload that tests
    /// can read.
    /// </summary>
    public Task<LoginResult> Login(string customId, bool create = true, BackendClient? client = null) =>
        Ok<LoginResult>((ok, fail) => (client ?? Client).LoginWithCustomID(new LoginWithCustomIDRequest
        {
            CustomId = customId,
            CreateAccount = create,
            InfoRequestParameters = new GetPlayerCombinedInfoRequestParams { GetPlayerProfile = true, GetUserAccountInfo = true },
        }, ok, fail));

    public static async Task<T> Ok<T>(Action<Action<T>, Action<BackendError>> start)
    {
        var (result, error) = await Run(start);
        Assert.True(error == null, error?.GenerateErrorReport());
        return result!;
    }

    /// <summary>
    /// The mirror of Ok: an unexpected success fails the test and shows the result as JSON.
    /// </summary>
    public static async Task<BackendError> Fails<T>(Action<Action<T>, Action<BackendError>> start)
    {
        var (result, error) = await Run(start);
        Assert.True(error != null, "expected an error, got " + BackendJson.ToJson(result));
        return error;
    }

    public static async Task<(T? Result, BackendError? Error)> Run<T>(Action<Action<T>, Action<BackendError>> start,
        TimeSpan? wait = null)
    {
        // The first callback decides the outcome and a later one is ignored. Continuations run
        // asynchronously, so the rest of the test does not execute inside the client's callback.
        var done = new TaskCompletionSource<(T?, BackendError?)>(TaskCreationOptions.RunContinuationsAsynchronously);
        start(r => done.TrySetResult((r, null)), e => done.TrySetResult((default, e)));
        // If neither callback comes in time, this throws a TimeoutException instead of hanging the
        // test run.
        return await done.Task.WaitAsync(wait ?? TimeSpan.FromSeconds(10));
    }

    /// <summary>
    /// The server goes first, as it passes calls to the backend, which must therefore outlive it.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        if (_server != null) await _server.DisposeAsync();
        _http?.Dispose();
        Backend.Dispose();
    }
}
