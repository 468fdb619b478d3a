using Backend.Local;
using Engine;
using Platform.Backend.Client;
using Platform.Backend.Transport;
using Ulvenca.Core;
using Ulvenca.CoroutineTimer;
using Ulvenca.LocalCacheManager;
using Ulvenca.Playfab;
using Ulvenca.SharedData;
using WalletModule = Ulvenca.WalletManager.WalletManager;

namespace Services.Tests.Cloud;

/// A fresh world with a captured log and the dispatcher, a local backend in process (client ->
/// spy -> in-process transport with faults -> scripted answers -> local backend), and a fake
/// application with the real timer and record store and a double of the HTTP module. Its frames
/// are settled: each waits first until every call made so far has been answered. Disposing it is
/// the explicit reset of every process-wide state the cloud modules touch.
internal sealed class CloudRig : IDisposable
{
    public const string TitleId = "T1";

    public CloudRig(string? dataPath = null, LocalBackend? backend = null, Action<LocalBackendOptions>? options = null)
    {
        StaticState.Reset(collect: false);
        World = new World(new WorldOptions { LogToConsole = false, DataPath = dataPath });
        _frames = new SettledFrames(World, 0.02f);
        World.Log.AddSink(Log);
        Dispatcher.Initialize();
        var backendOptions = new LocalBackendOptions { TitleId = TitleId, TimeProvider = Clock };
        options?.Invoke(backendOptions);
        Backend = backend ?? new LocalBackend(backendOptions);
        _ownsBackend = backend == null;
        Scripted = new ScriptedEndpoint(Backend);
        Transport = new InProcessTransport(Scripted);
        Spy = new SpyTransport(Transport);
        Client = UseTransport(Spy);

        Timer = new Node("Timer").AddComponent<CoroutineTimer>();
        Add(Timer);
        Add(Store);
        Add(Net);
    }

    private readonly bool _ownsBackend;
    private readonly SettledFrames _frames;

    public World World { get; }

    public CaptureLogSink Log { get; } = new();

    public ManualTime Clock { get; } = new() { Now = DateTimeOffset.UnixEpoch.AddYears(55) };

    public LocalBackend Backend { get; }

    public ScriptedEndpoint Scripted { get; }

    public InProcessTransport Transport { get; }

    public SpyTransport Spy { get; }

    /// The client the cloud modules share.
    public BackendClient Client { get; private set; }

    public ModulesApp App { get; } = new();

    public CoroutineTimer Timer { get; }

    public JsonSerializator Store { get; } = new();

    public NetDouble Net { get; } = new();

    public string DeviceId => World.App.DeviceUniqueIdentifier;

    public T Add<T>(T module) where T : IModule
    {
        module.SetUp(App);
        module.Init();
        App.Modules.Add(module);
        return module;
    }

    /// Added to the application first, so it finds the other modules when it starts.
    public T Start<T>(T module) where T : IModule
    {
        App.Modules.Add(module);
        module.SetUp(App);
        module.Init();
        return module;
    }

    public static PlayfabConfig AuthConfig(string json = "")
    {
        var config = new PlayfabConfig();
        JsonRecords.FromJsonOverwrite("{\"titleId\":\"" + TitleId + "\",\"enableDebugLog\":true" + json + "}", config);
        return config;
    }

    public ModuleConfigLink Link(string path, DataAsset asset)
    {
        World.Resources.Register(path, asset);
        return Ulvenca.Core.Link.Create<ModuleConfigLink>(path);
    }

    public PlayfabAuthManager StartAuth(string json = "") => Start(new PlayfabAuthManager(Link("Configs/PlayfabConfig", AuthConfig(json))));

    public PlayfabCloudScriptManager StartGateway() => Start(new PlayfabCloudScriptManager());

    public WalletModule StartWallet() => Start(new WalletModule());

    public PlayfabConfigManager StartConfigManager(PlayfabConfigManagerConfig config) =>
        Start(new PlayfabConfigManager(Link("Configs/PlayfabConfigManagerConfig", config)));

    /// The cloud login connected to a fresh account.
    public PlayfabAuthManager LoggedIn(string json = "")
    {
        var auth = StartAuth(json);
        StepUntil(() => auth.Connected.Value);
        return auth;
    }

    public void Steps(int count, float dt = 0.02f) => _frames.Steps(count, dt);

    public void StepUntil(Func<bool> condition, float dt = 0.02f, int frames = 1000) => _frames.StepUntil(condition, frames, dt);

    /// Frames until one ends with no call under way.
    public void Settle(float dt = 0.02f) => _frames.Settle(dt);

    /// Every call made so far has been answered (and so has reached the transport); no frame runs.
    public void AwaitAnswers() => SettledFrames.AwaitAnswers();

    /// Calls of that name get no answer until Release, however long the frames run; the client
    /// waits for them. Frames are then stepped on the world itself, since settled ones would wait too.
    public void Hold(string call)
    {
        Client.Settings.RequestTimeout = TimeSpan.FromMinutes(1);
        Spy.Hold(call);
    }

    public void Release() => Spy.Release();

    /// The cloud modules' calls go through this transport from now on, past the spy and the faults.
    public BackendClient UseTransport(IBackendTransport transport)
    {
        Client = new BackendClient(transport, new BackendClientSettings { RequestTimeout = TimeSpan.FromSeconds(2) });
        BackendConnection.Client = Client;
        return Client;
    }

    /// The stored text of a record, or null.
    public string? Raw(string key) => Preferences.HasKey(key) ? Preferences.GetString(key) : null;

    public int Sent(string call) => Transport.SentCalls.Count(c => c == call);

    /// "GetWallet" through the gateway, stepped until it answers: the answer's code.
    public CloudScriptResponseCode CallWallet(PlayfabCloudScriptManager gateway)
    {
        var call = new Settled<(Wallet result, CloudScriptResponseCode code)>(gateway.ExecuteCloudScript<Wallet>("GetWallet", new { }, false, false));
        StepUntil(() => call.Done);
        return call.Value.code;
    }

    public IEnumerable<string> Lines() => Log.Entries.Select(e => e.Text);

    public void Dispose()
    {
        // No answer of this test may reach the next one's dispatcher.
        Spy.Release();
        Client.WaitForAnswers(TimeSpan.FromSeconds(5));
        BackendConnection.Client = null;
        World.Dispose();
        if (_ownsBackend) Backend.Dispose();
        StaticState.Reset(collect: false);
    }
}
