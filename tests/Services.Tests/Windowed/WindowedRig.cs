using Engine;
using Ulvenca.Core;
using Ulvenca.Playfab;
using Ulvenca.RateUsManager;
using Ulvenca.Utils.UI;
using Ulvenca.Windows;
using Store = Ulvenca.LocalCacheManager.JsonSerializator;
using ResourcesModule = Ulvenca.ResourcesManager.ResourcesManager;

namespace Services.Tests.Windowed;

/// The windows manager made from its authored template, with the standard windows and the rating
/// window, in an application that also holds the record store, the resources module and a table of
/// texts; modules reach the manager through a spy of their shows. Frames are 0.125 s, so a window
/// animation of 0.5 s ends in the 5th frame. Disposing it resets the application's static state.
internal sealed class WindowedRig : IDisposable
{
    public const float Frame = 0.125f;
    public const string PackageId = "com.ulvenca.run";

    private readonly List<object> _modules = new();

    public WindowedRig(string? dataPath = null, bool withRatingWindow = true)
    {
        Ulvenca.Core.App.ResetState();
        World = new World(new WorldOptions { LogToConsole = false, DataPath = dataPath });
        World.Log.AddSink(Log);
        World.App.Identifier = PackageId;
        World.Resources.Register(RateUsWindowTemplate.ConfigPath, RateUs);
        StandardWindowTemplates.Register(World.Resources);
        if (withRatingWindow) RateUsWindowTemplate.Register(World.Resources);
        WindowsManagerTemplate.Register(World.Resources);
        Manager = EngineObject.Instantiate(World.Resources.Load<WindowsManager>(WindowsManagerTemplate.Path)!);
        EngineObject.KeepAcrossScenes(Manager.Node);
        Windows = new ShowSpy(Manager);
        App = new WindowedApp(_modules);
        Add(Texts);
        Add(new Store());
        Add(new ResourcesModule());
        _modules.Add(Windows);
        // The manager is a manifest module: the core modules are up when it starts.
        WindowedApp.Reach(AppState.CoreModulesInitialized);
        Manager.SetUp(App);
        Manager.Init();
        World.Step(Frame);
    }

    public World World { get; }

    public CaptureLogSink Log { get; } = new();

    public TextTable Texts { get; } = new TextTable().Text("#thanks", "Thank you!");

    /// The rating window's template takes its store address from here.
    public RateUsConfig RateUs { get; } = new() { storeAddress = "https://store.test/" };

    public WindowedApp App { get; }

    public WindowsManager Manager { get; }

    public ShowSpy Windows { get; }

    public IEnumerable<string> Errors => Log.Texts(LogLevel.Error);

    public T Window<T>() where T : class, IWindow => Manager.GetWindow<T>()!;

    public T Add<T>(T module) where T : IModule
    {
        _modules.Add(module);
        module.SetUp(App);
        module.Init();
        return module;
    }

    /// Modules then find no windows manager.
    public void RemoveWindowsManager() => _modules.Remove(Windows);

    /// Steps until two frames in a row end with no animation running.
    public void Settle() => WindowFrames.Settle(World, Manager, Frame);

    /// Clicks the node as a player would and lets the manager finish what the click started.
    public void Click(Node node) => WindowFrames.Click(World, Manager, Frame, node);

    public void Dispose()
    {
        BackendConnection.Client = null;
        World.Dispose();
        Ulvenca.Core.App.ResetState();
    }
}
