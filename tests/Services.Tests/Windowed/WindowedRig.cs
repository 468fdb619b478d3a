using Engine;
using Ulvenca.Core;
using Ulvenca.Playfab;
using Ulvenca.RateUsManager;
using Store = Ulvenca.LocalCacheManager.JsonSerializator;
using ResourcesModule = Ulvenca.ResourcesManager.ResourcesManager;

namespace Services.Tests.Windowed;

/// The windows manager with the standard windows and the rating window, in an application that
/// also holds the record store, the resources module and a table of texts; modules reach the
/// manager through a spy of their shows.
internal sealed class WindowedRig : WindowsManagerRig
{
    public const string PackageId = "com.ulvenca.run";

    public WindowedRig(string? dataPath = null, bool withRatingWindow = true)
        : base(withRatingWindow ? RateUsWindowTemplate.Register : null, dataPath)
    {
        World.App.Identifier = PackageId;
        World.Resources.Register(RateUsWindowTemplate.ConfigPath, RateUs);
        Windows = new ShowSpy(Manager);
        Add(Texts);
        Add(new Store());
        Add(new ResourcesModule());
        StartManager(Windows);
        World.Step(Frame);
    }

    public TextTable Texts { get; } = new TextTable().Text("#thanks", "Thank you!");

    /// The rating window's template takes its store address from here.
    public RateUsConfig RateUs { get; } = new() { storeAddress = "https://store.test/" };

    public ShowSpy Windows { get; }

    public T Add<T>(T module) where T : IModule
    {
        App.Modules.Add(module);
        module.SetUp(App);
        module.Init();
        return module;
    }

    /// Modules then find no windows manager.
    public void RemoveWindowsManager() => App.Modules.Remove(Windows);

    public override void Dispose()
    {
        BackendConnection.Client = null;
        base.Dispose();
    }
}
