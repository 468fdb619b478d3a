using Ulvenca.Core;
using Ulvenca.UI;
using Ulvenca.Windows;

namespace Ui.Tests.Windows;

[Collection(StaticStateCollection.Name)]
public sealed class UiRegistryTests : IDisposable
{
    private readonly WindowsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void AManifestEntryByStoredNamesMakesTheManagerOnAnObjectOfItsOwn()
    {
        UiRegistry.Register();
        var link = new ModuleLink
        {
            implementationType = "Ulvenca.Windows.WindowsManager, Ui",
            interfaceType = "Ulvenca.Core.IWindowsManager, Core",
        };

        var manager = Assert.IsType<WindowsManager>(link.CreateModule());

        Assert.Equal("WindowsManager", manager.Name);
        Assert.Same(_rig.World.Scenes.Persistent, manager.Node.Scene);
        Assert.Equal([typeof(IResourcesManager)], Module.GetDependenciesForType(typeof(WindowsManager)));
        Assert.Same(typeof(WindowsManager), RuntimeModuleFactory.FindDefaultModuleImplementation(typeof(IWindowsManager)));
    }
}
