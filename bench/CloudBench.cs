using Backend.Local;
using Backend.Server;
using BenchmarkDotNet.Attributes;
using Engine;
using Platform.Backend.Client;
using Platform.Backend.Transport;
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
        _gateway.SetUp(new NoModules());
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

    /// The gateway looks up only the cloud login, which the benchmark leaves out.
    private sealed class NoModules : IApp
    {
        public IPromise Ready => Promise.Resolved();
        public IBoot? Boot => null;
        public ISerializator? Serializator => null;
        public IResourcesManager? ResourcesManager => null;
        public ILocalizationManager? Local => null;
        public IServerTime? ServerTime => null;
        public INetworkManager? Net => null;
        public ICoroutineManager? Coroutine => null;
        public Ulvenca.Core.ITimer? Timer => null;
        public IWindowsManager? WindowsManager => null;
        public IPromise<IModule> CreateModule(ModuleLink? moduleLink) => Promise<IModule>.Rejected(new NotSupportedException());
        public T? GetModule<T>(ModuleLink? moduleLink) where T : class => null;
        public T? GetCachedModule<T>(ref T? cachedModule) where T : class => cachedModule;
        public T? GetModule<T>() where T : class => null;
        public ModuleLink? GetModuleLink<T>() => null;
        public ModuleLink? GetModuleLink(Type type) => null;
    }
}
