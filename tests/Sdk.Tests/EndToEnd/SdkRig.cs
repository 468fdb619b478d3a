using Engine;
using Ulvenca.Core;
using Ulvenca.Playfab;
using VelmoranthSDK;

namespace Sdk.Tests.EndToEnd;

/// What the end-to-end rigs share: the SDK started as the game starts it, and promises settled by
/// frames. Each rig says how its frames go until a condition holds.
internal abstract class SdkRig
{
    private readonly SdkDoublesRig _sdk = new();

    /// A world that starts as the game's: its identity, the given assets, no sheet to download.
    protected SdkRig(string resources, float frame)
    {
        Frames = new SettledFrames(World, frame);
        World.App.Identifier = "com.ulvenca.run";
        World.App.Version = "1.0";
        World.Resources.AddFolder(resources);
        WebRequest.Handler = new NoSheetHandler();
        Dispatcher.Initialize();
    }

    public World World => _sdk.World;

    public CaptureLogSink Log => _sdk.Log;

    protected SettledFrames Frames { get; }

    protected abstract void FramesUntil(Func<bool> condition);

    /// Unloads the SDK and lets go of the backend client; the world is let go by DisposeWorld,
    /// after the rig's own backend.
    protected static void UnloadSdk()
    {
        if (Ulvenca.Core.App.Core != null) App<VelmoranthApp>.Unload();
        BackendConnection.Client = null;
        WebRequest.Handler = null;
    }

    protected void DisposeWorld() => _sdk.Dispose();

    /// Velmoranth.Init, then frames until the callback came; the consent a fresh device is asked
    /// for is given with one click on the consent window's accept button.
    public void Init()
    {
        Exception? failure = null;
        var done = false;
        Velmoranth.Init(() => done = true, e => failure = e);
        FramesUntil(() => done || failure != null || Node.Find("AcceptButton") != null);
        var accept = Node.Find("AcceptButton");
        if (accept != null) Assert.True(EventSystem.Click(accept));
        FramesUntil(() => done || failure != null);
        Assert.Null(failure);
    }

    public T Settle<T>(IPromise<T> promise)
    {
        var value = default(T);
        Exception? error = null;
        var settled = false;
        promise.Done(v => (value, settled) = (v, true)).Catch(e => (error, settled) = (e, true));
        FramesUntil(() => settled);
        if (error != null) throw new InvalidOperationException("Rejected: " + error.Message, error);
        return value!;
    }

    /// The rejection's message, or null when the promise resolved.
    public string? Rejection(IPromise promise)
    {
        string? message = null;
        var settled = false;
        promise.Done(() => settled = true).Catch(e => (message, settled) = (e.Message, true));
        FramesUntil(() => settled);
        return message;
    }
}
