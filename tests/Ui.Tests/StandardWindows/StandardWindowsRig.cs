using Engine;
using Ui.Tests.Kit;
using Ui.Tests.Widgets;
using Ui.Tests.Windows;
using Ulvenca.Core;
using Ulvenca.Utils.UI;
using Ulvenca.Windows;

namespace Ui.Tests.StandardWindows;

/// The windows manager made from its authored template, with the standard window templates, as
/// the module of a kit application that also holds a localization, an unscaled timer and the
/// given modules. Frames are 0.125 s, so an animation of 0.5 s ends in the 5th frame.
internal sealed class StandardWindowsRig : IDisposable
{
    public const float Frame = 0.125f;

    public StandardWindowsRig(params object[] modules)
    {
        KitApp.Reset();
        World = new World(new WorldOptions { LogToConsole = false });
        World.Log.AddSink(Log);
        StandardWindowTemplates.Register(World.Resources);
        WindowsManagerTemplate.Register(World.Resources);
        Manager = EngineObject.Instantiate(World.Resources.Load<WindowsManager>(WindowsManagerTemplate.Path)!);
        EngineObject.KeepAcrossScenes(Manager.Node);
        var timer = new Node("timer").AddComponent<UnscaledTimer>();
        App = new KitApp([Local, timer, Manager, new EngineResources(), .. modules]);
        // The manager is a manifest module: the core modules are up when it starts.
        KitApp.Reach(AppState.CoreModulesInitialized);
        Manager.SetUp(App);
        Manager.Init();
        World.Step(Frame);
    }

    public World World { get; }

    public CaptureLogSink Log { get; } = new();

    public StubLocalization Local { get; } = new StubLocalization().Sheet()
        .Text("generic_error", "Something went wrong.")
        .Text("#ok", "OK")
        .Text("#yes", "Yes")
        .Text("#cancel", "Cancel")
        .Text("#too_short", "Too short")
        .Text("#enter_name", "Enter your name")
        .Text("#confirm", "Confirm")
        .Text("#sure", "Are you sure?");

    public KitApp App { get; }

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
    public void Click(Component control) => WindowFrames.Click(World, Manager, Frame, control.Node);

    public void Dispose()
    {
        KitApp.Reset();
        World.Dispose();
    }
}
