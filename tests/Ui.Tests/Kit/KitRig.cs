using Engine;
using Ulvenca.Utils;

namespace Ui.Tests.Kit;

/// A fresh world with a root canvas and a captured log, after resetting the process-wide state
/// the kit reads (application state, vibrator, pools).
internal sealed class KitRig : IDisposable
{
    public KitRig()
    {
        StaticState.Reset(collect: false, ModulesApp.ReleaseWaiters, Vibration.Reset);
        World = new World(new WorldOptions { LogToConsole = false });
        World.Log.AddSink(Log);
        Canvas = new Node("canvas").AddComponent<Canvas>();
    }

    public World World { get; }

    public CaptureLogSink Log { get; } = new();

    public Canvas Canvas { get; }

    public IEnumerable<string> Errors => Log.Texts(LogLevel.Error);

    public void Steps(int count, float dt)
    {
        for (var i = 0; i < count; i++) World.Step(dt);
    }

    /// A UI node under the parent: anchored at the top, full width, of the given height.
    public static LayoutRect TopRow(string name, Transform parent, float height)
    {
        var rect = new Node(name).AddComponent<LayoutRect>();
        rect.SetParent(parent, false);
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeOffset = new Vector2(0f, height);
        return rect;
    }

    public static LayoutRect Box(string name, Transform parent, float width, float height)
    {
        var rect = new Node(name).AddComponent<LayoutRect>();
        rect.SetParent(parent, false);
        rect.SizeOffset = new Vector2(width, height);
        return rect;
    }

    public void Dispose()
    {
        StaticState.Reset(collect: false, ModulesApp.ReleaseWaiters, Vibration.Reset);
        World.Dispose();
    }
}
