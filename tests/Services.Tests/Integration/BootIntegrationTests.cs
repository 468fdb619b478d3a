/*
 * Runs a whole boot from the configuration assets in the Resources folder, then unloads the
 * application. The constructor clears the shared trace, registers the types and adds the folder,
 * all before BootUp runs. The test then steps the world by hand, since one module waits on game
 * time, and compares creation order, ready order and log lines.
 */
using Engine;
using Ulvenca.Core;

namespace Services.Tests.Integration;

[Collection(StaticStateCollection.Name)]
public sealed class BootIntegrationTests : IDisposable
{
    private readonly ServicesRig _fixture = new();

    public BootIntegrationTests()
    {
        // The list is static and outlives a test, so names left by an earlier boot would spoil the
        // order check.
        TracedModule.Ready.Clear();
        IntegrationRegistry.Register();
        _fixture.World.Resources.AddFolder(Path.Combine(AppContext.BaseDirectory, "Resources"));
    }

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void The_application_boots_from_its_configuration_assets_skips_what_fails_and_unloads()
    {
        var booted = AppBoot.BootUp<IntegrationBoot>();

        Assert.Equal(PromiseState.Pending, booted.CurrentState);
        Assert.Equal(AppState.CoreModulesInitialized, App.State);
        // Ten frames of 0.25 s give 2.5 s of game time, well beyond the 0.5 s Slow waits; the
        // limit keeps a stuck boot from looping forever.
        var frames = 0;
        while (booted.CurrentState == PromiseState.Pending && frames++ < 10) _fixture.World.Step(0.25f);

        Assert.Equal(PromiseState.Resolved, booted.CurrentState);
        Assert.Equal(AppState.ModulesInitialized, App.State);
        Assert.Equal(42, BootConfig.Main.buildNumber);
        Assert.Equal(
        [
            "CoroutineTimer", "Records", "Clock", "Texts", "Greeter", "Faulty", "Left", "Right", "Slow",
            "ResourcesManager", "CoroutineManager",
        ], BootedApp.Main.CreatedModules.Select(m => m.GetType().Name));
        // Faulty was created but is absent because its start-up was rejected. Right comes before
        // Left although Left was created first, and Slow ends the list because of its wait.
        Assert.Equal(["Records", "Clock", "Texts", "Greeter", "Right", "Left", "Slow"], TracedModule.Ready);
        Assert.Equal(
        [
            "Cannot resolve dependencies for module Interface: IFaulty, Implementation: Faulty",
            "Circular dependency detected: Left and Right depend on each other",
            "Cannot initialize module Interface: IFaulty, Implementation: Faulty. Exception was thrown. Skipping...",
        ], _fixture.Log.Texts(LogLevel.Error));
        Assert.Equal(["Greeter says hello"], _fixture.Log.Texts(LogLevel.Info));
        Assert.Empty(_fixture.Log.Texts(LogLevel.Warning));
        Assert.IsType<Ulvenca.CoroutineTimer.CoroutineTimer>(App.Core!.Timer);

        var timer = BootedApp.Main.GetModule<Ulvenca.CoroutineTimer.CoroutineTimer>()!;
        BootedApp.Unload();
        _fixture.World.Step(0.25f);

        // The variable still holds its reference; the conversion to bool reports that the timer is
        // gone after the unload and one frame.
        Assert.False(timer);
        Assert.Null(App.Core);
        Assert.False(App.Initialized);
    }
}
