using Engine;
using Ulvenca.Core;
using Ulvenca.Utils.UI;
using Ulvenca.Windows;

namespace TestSupport;

/// A windows manager in an application of the modules the rig hands it, made from its authored
/// template (with the standard window templates and those the rig adds) or by the rig itself; the
/// process-wide state is reset before and after. Frames are 0.125 s, so a window animation of
/// 0.5 s ends in the 5th frame.
internal abstract class WindowsManagerRig : IDisposable
{
    public const float Frame = 0.125f;

    private readonly bool _collect;

    /// templates: the rig's own, registered before the manager is made; collect: as the reset's.
    protected WindowsManagerRig(Action<ResourceRegistry>? templates = null, string? dataPath = null, bool collect = false)
        : this(resources =>
        {
            StandardWindowTemplates.Register(resources);
            templates?.Invoke(resources);
            WindowsManagerTemplate.Register(resources);
            return EngineObject.Instantiate(resources.Load<WindowsManager>(WindowsManagerTemplate.Path)!);
        }, dataPath, collect)
    {
    }

    /// manager: makes the manager's object once the world is up.
    protected WindowsManagerRig(Func<ResourceRegistry, WindowsManager> manager, string? dataPath = null, bool collect = false)
    {
        _collect = collect;
        StaticState.Reset(collect, ModulesApp.ReleaseWaiters);
        World = new World(new WorldOptions { LogToConsole = false, DataPath = dataPath });
        World.Log.AddSink(Log);
        Manager = manager(World.Resources);
        EngineObject.KeepAcrossScenes(Manager.Node);
        App = new ModulesApp().MakeCurrent();
    }

    public World World { get; }

    public CaptureLogSink Log { get; } = new();

    public ModulesApp App { get; }

    public WindowsManager Manager { get; }

    public IEnumerable<string> Errors => Log.Texts(LogLevel.Error);

    public T Get<T>() where T : class, IWindow => Manager.GetWindow<T>()!;

    /// Top first.
    public string Stack() => string.Join(",", Manager.GetWindowStack().Select(w => w.GetType().Name));

    public void Steps(int count)
    {
        for (var i = 0; i < count; i++) World.Step(Frame);
    }

    /// Steps until two frames in a row end with no animation running.
    public void Settle() => WindowFrames.Settle(World, Manager, Frame);

    /// Clicks the control and lets the manager finish what the click started.
    public void Click(Component control) => Click(control.Node);

    public void Click(Node node) => WindowFrames.Click(World, Manager, Frame, node);

    public virtual void Dispose()
    {
        World.Dispose();
        StaticState.Reset(_collect, ModulesApp.ReleaseWaiters);
    }

    /// The manager is a manifest module: the core modules are up when it starts.
    protected void StartManager(params object[] modules)
    {
        App.Modules.AddRange(modules);
        ModulesApp.Reach(AppState.CoreModulesInitialized);
        Manager.SetUp(App);
        Manager.Init();
    }
}
