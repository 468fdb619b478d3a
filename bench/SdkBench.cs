using System.Net;
using BenchmarkDotNet.Attributes;
using Engine;
using Platform.Backend.Client;
using Platform.Backend.Local;
using Platform.Backend.Rewards;
using Platform.Backend.Transport;
using Ulvenca.Core;
using Ulvenca.Playfab;
using VelmoranthSDK;

namespace Bench;

/// Velmoranth.Init from the application's own assets to Initialized against a fresh in-process
/// local backend seeded with the application's title data, on a fresh device: the consent window
/// is answered with one click on its accept button as soon as it shows, then the device login,
/// wallet, remote configuration, the progress tracker's first synchronisation and live-version
/// check. Frames are stepped (1/60 s each) until the success callback runs.
[MemoryDiagnoser]
public class SdkBench
{
    private const float FrameTime = 1f / 60f;

    private World _world = null!;
    private LocalBackend _backend = null!;

    [IterationSetup]
    public void Setup()
    {
        ProcessState.Reset();
        _world = new World(new WorldOptions { LogToConsole = false });
        _world.App.Identifier = "com.ulvenca.run";
        _world.Resources.AddFolder(BuildList.ResourcesFolder);
        Dispatcher.Initialize();
        Engine.WebRequest.Handler = new NotFound();
        var options = new LocalBackendOptions();
        options.FunctionSets.Add(new RewardsFunctions());
        _backend = new LocalBackend(options);
        _backend.SeedTitleDataFile(Path.Combine(BuildList.ResourcesFolder, "Backend", "TitleData.json"));
        BackendConnection.Client = new BackendClient(new InProcessTransport(_backend));
    }

    [IterationCleanup]
    public void Cleanup()
    {
        ProcessState.Reset();
        _world.Dispose();
        _backend.Dispose();
    }

    [Benchmark]
    public int InitToInitialized()
    {
        var done = false;
        Exception? failure = null;
        Velmoranth.Init(() => done = true, e => failure = e);
        var frames = 0;
        var consented = false;
        while (!done)
        {
            if (failure != null) throw failure;
            if (++frames > 100_000) throw new InvalidOperationException("The SDK did not start.");
            if (!consented) consented = Consent();
            _world.Step(FrameTime);
        }
        if (!Velmoranth.Connected.Value) throw new InvalidOperationException("The SDK started without a connection.");
        return frames;
    }

    // The player accepts the privacy policy the first time it is asked.
    private static bool Consent()
    {
        var accept = Node.Find("AcceptButton");
        return accept != null && EventSystem.Click(accept);
    }

    private sealed class NotFound : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(HttpStatusCode.NotFound) { RequestMessage = request });
    }
}
