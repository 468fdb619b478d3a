using Engine;

namespace Platform.Tests.Plugins;

/// A world whose data folder is a fresh temporary one, with the log captured.
internal sealed class PluginRig : IDisposable
{
    public PluginRig()
    {
        World = new World(new WorldOptions { LogToConsole = false });
        World.Log.AddSink(Log);
    }

    public World World { get; }

    public CaptureLogSink Log { get; } = new();

    public string DataPath => World.DataPath;

    public void Step() => World.Step(0.02f);

    public void Dispose() => World.Dispose();
}
