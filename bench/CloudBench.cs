using Backend.Local;
using Backend.Server;
using BenchmarkDotNet.Attributes;
using Engine;
using Platform.Backend.Client;
using Platform.Backend.Transport;
using TestSupport;
using Ulvenca.Core;
using Ulvenca.Playfab;
using Ulvenca.SharedData;

namespace Bench;

/// One "GetWallet" through the cloud-function gateway, as a module sees it: the call, the reply
/// handed back to the frame loop by the dispatcher, the result read into the record; frames are
/// stepped until the promise settles. In process and over the loopback server.
[MemoryDiagnoser]
public class CloudBench
{
    private static readonly object Args = new { };

    private World _world = null!;
    private LocalBackend _backend = null!;
    private LoopbackServer _server = null!;
    private HttpTransport _http = null!;
    private BackendClient _inProcess = null!;
    private BackendClient _loopback = null!;
    private PlayfabCloudScriptManager _gateway = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { LogToConsole = false });
        Dispatcher.Initialize();
        _world.Step(0.016f);
        _backend = new LocalBackend();
        _server = LoopbackServer.StartAsync(_backend).GetAwaiter().GetResult();
        _http = new HttpTransport();
        _inProcess = new BackendClient(new InProcessTransport(_backend), new BackendClientSettings { TitleId = "BENCH" });
        _loopback = new BackendClient(_http, new BackendClientSettings { TitleId = "BENCH", ServerUrl = _server.BaseAddress.ToString() });
        BackendCalls.Login(_inProcess, "cloud-bench-in-process").GetAwaiter().GetResult();
        BackendCalls.Login(_loopback, "cloud-bench-loopback").GetAwaiter().GetResult();
        _gateway = new PlayfabCloudScriptManager();
        // The gateway looks up only the cloud login, which the benchmark leaves out.
        _gateway.SetUp(new ModulesApp());
        _gateway.Init();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BackendConnection.Client = null;
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _http.Dispose();
        _backend.Dispose();
        _world.Dispose();
        Dispatcher.Reset();
    }

    [Benchmark(Baseline = true)]
    public int Gateway_InProcess() => RoundTrip(_inProcess);

    [Benchmark]
    public int Gateway_Loopback() => RoundTrip(_loopback);

    private int RoundTrip(BackendClient client)
    {
        BackendConnection.Client = client;
        var promise = _gateway.ExecuteCloudScript<Wallet>("GetWallet", Args, false, false);
        var frames = 0;
        while (promise.CurrentState == PromiseState.Pending)
        {
            _world.Step(0.016f);
            frames++;
            Thread.Yield();
        }
        return frames;
    }
}
