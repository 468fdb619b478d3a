using BenchmarkDotNet.Attributes;
using Engine;
using Host;

namespace Bench;

/// Velmoranth.Init from the application's own assets to Initialized on a fresh device: the consent
/// window answered with one click on its accept button as soon as it shows, then the device login,
/// wallet, remote configuration, the progress tracker's first synchronisation and live-version
/// check, against the embedded local backend in a fresh data folder, seeded with the application's
/// title data. Frames are stepped (1/60 s each) as fast as the main job steps them, which takes
/// each backend answer in the frame after its call, until the success callback runs.
[MemoryDiagnoser]
public class SdkBench
{
    private SdkStart _start = null!;

    [IterationSetup]
    public void Setup() => _start = new SdkStart();

    [IterationCleanup]
    public void Cleanup() => _start.Dispose();

    [Benchmark]
    public int InitToInitialized() => _start.Run();
}

/// One start-up of the SDK as the main job makes it; set up fresh, used once.
internal sealed class SdkStart : IDisposable
{
    private const float FrameTime = 1f / 60f;

    private readonly string _data;
    private readonly World _world;
    private readonly HostBackend _backend;

    public SdkStart()
    {
        ProcessState.Reset();
        _data = Directory.CreateTempSubdirectory("sdk-start-").FullName;
        // As the main job does: the database opens while the world starts.
        using var opening = HostBackend.Open(new HostOptions { DataPath = _data, Seed = 1 }, BuildList.ResourcesFolder);
        _world = new World(new WorldOptions { DataPath = _data, LogToConsole = false });
        _world.App.Identifier = "com.ulvenca.run";
        _world.App.Platform = RuntimePlatform.Android;
        _world.Resources.AddFolder(BuildList.ResourcesFolder);
        _backend = opening.Take(_ => { }, device: null);
        _world.RegisterStartupHook(Ulvenca.Core.Dispatcher.Initialize);
        _world.RegisterStartupHook(Ulvenca.Core.Promise.Init);
        _world.RunStartupHooks();
    }

    /// Init to Initialized; the frames it took.
    public int Run()
    {
        var done = false;
        Exception? failure = null;
        VelmoranthSDK.Velmoranth.Init(() => done = true, e => failure = e);
        var frames = 0;
        var consented = false;
        while (!done)
        {
            if (failure != null) throw failure;
            if (++frames > 100_000) throw new InvalidOperationException("The SDK did not start.");
            if (!consented) consented = Consent();
            _world.Step(FrameTime);
            _backend.Settle();
        }
        if (!VelmoranthSDK.Velmoranth.Connected.Value) throw new InvalidOperationException("The SDK started without a connection.");
        return frames;
    }

    public void Dispose()
    {
        ProcessState.Reset();
        _world.Dispose();
        _backend.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    // The player accepts the privacy policy the first time it is asked.
    private static bool Consent()
    {
        var accept = Node.Find("AcceptButton");
        return accept != null && EventSystem.Click(accept);
    }
}
