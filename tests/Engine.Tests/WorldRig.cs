namespace Engine.Tests;

/// A fresh world per test with a capture log, and a cleared event record (the explicit reset).
internal sealed class WorldRig : IDisposable
{
    public WorldRig()
    {
        Recorder.Events.Clear();
        World = new World(new WorldOptions { LogToConsole = false });
        World.Log.AddSink(Log);
    }

    public World World { get; }

    public CaptureLogSink Log { get; } = new();

    public void Steps(int count, float dt = 0.02f)
    {
        for (var i = 0; i < count; i++) World.Step(dt);
    }

    public void Dispose() => World.Dispose();
}

internal static class Recorder
{
    public static readonly List<string> Events = new();

    public static void Add(string text) => Events.Add(text);
}

/// Records its lifecycle callbacks as "{node name} {callback}".
internal class Probe : Behaviour
{
    protected override void OnCreated() => Recorder.Add($"{Name} created");
    protected override void OnEnabled() => Recorder.Add($"{Name} enabled");
    protected override void OnStart() => Recorder.Add($"{Name} start");
    protected override void OnDisabled() => Recorder.Add($"{Name} disabled");
    protected override void OnDestroyed() => Recorder.Add($"{Name} destroyed");
}

/// A probe that also records its per-frame callbacks.
internal class FrameProbe : Probe
{
    protected override void OnFixedStep() => Recorder.Add($"{Name} fixed");
    protected override void OnFrame() => Recorder.Add($"{Name} frame");
    protected override void OnLateFrame() => Recorder.Add($"{Name} late");
}
