using Engine;
using Ulvenca.Core;
using Ulvenca.LocalCacheManager;
using Ulvenca.Network;

namespace Services.Tests;

/// A fresh world with counted in-memory preferences, a captured log, a record store and an HTTP
/// module; disposing it also drops any web request handler a test plugged in (the explicit reset).
internal sealed class CoreModulesRig : IDisposable
{
    public CoreModulesRig()
    {
        WebRequest.Handler = null;
        World = new World(new WorldOptions { LogToConsole = false, Preferences = Preferences });
        World.Log.AddSink(Log);
        App.Modules.Add(Start(new JsonSerializator()));
        App.Modules.Add(Start(new Node("NetworkManager").AddComponent<NetworkManager>()));
    }

    public World World { get; }

    public MemoryPreferenceStore Preferences { get; } = new();

    public CaptureLogSink Log { get; } = new();

    public ModulesApp App { get; } = new();

    public JsonSerializator Store => (JsonSerializator)App.Serializator!;

    public NetworkManager Net => (NetworkManager)App.Net!;

    public T Start<T>(T module) where T : IModule
    {
        module.SetUp(App);
        module.Init();
        return module;
    }

    public void Steps(int count)
    {
        for (var i = 0; i < count; i++) World.Step(0.02f);
    }

    /// Steps frames until the condition holds, with a little wall time after each for the request
    /// threads; nothing here counts game time.
    public void StepUntil(Func<bool> condition, int frames = 2000) =>
        FrameLoop.StepUntil(condition, () =>
        {
            World.Step(0.02f);
            Thread.Sleep(5);
        }, frames);

    public IEnumerable<string> Lines(LogLevel level) => Log.Texts(level);

    public void Dispose()
    {
        WebRequest.Handler = null;
        World.Dispose();
    }
}
