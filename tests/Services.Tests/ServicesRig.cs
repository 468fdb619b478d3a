/*
 * Gives a test its own world and log, and steps the world's frames on request. The static state is
 * reset both before the world is made and before it is disposed of.
 */
using Engine;
using Ulvenca.Core;

namespace Services.Tests;

/// A fresh world with its log captured, after the process-wide state has been reset.
internal sealed class ServicesRig : IDisposable
{
    public ServicesRig()
    {
        Reset();
        World = new World(new WorldOptions { LogToConsole = false });
        Log = new CaptureLogSink();
        World.Log.AddSink(Log);
    }

    public World World { get; }

    public CaptureLogSink Log { get; }

    public void Steps(int count, float dt = 0.25f)
    {
        for (var i = 0; i < count; i++) World.Step(dt);
    }

    public void Dispose()
    {
        Reset();
        World.Dispose();
    }

    /// <summary>
    /// Static members of a generic class exist once per type argument, so BootedApp's have to be
    /// named here.
    /// </summary>
    private static void Reset() => StaticState.Reset(collect: true, App<BootedApp>.Forget);
}

internal sealed class BootedApp : App<BootedApp>;
