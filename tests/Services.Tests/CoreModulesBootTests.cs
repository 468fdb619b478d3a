/*
 * Boots an application from a manifest built in code and checks that its modules work together.
 * The constructor registers the services, the test prepares the sheet and the device language, and
 * App.Create starts a boot that advances with the frames the rig steps. Once the modules are
 * initialized, the results are read through the application's own properties, and the captured log
 * must hold no error.
 */
using Engine;
using Ulvenca.Core;
using Ulvenca.CoroutineTimer;
using Ulvenca.LocalCacheManager;
using Ulvenca.Localization;
using Ulvenca.Network;
using Ulvenca.ServerTime;
using Ulvenca.Services;

namespace Services.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class CoreModulesBootTests : IDisposable
{
    private readonly LocalizationRig _rig = new();

    public CoreModulesBootTests() => ServicesRegistry.Register();

    public void Dispose()
    {
        // The application goes first, while the world it runs in still exists; the rig then
        // disposes that world.
        App<BootApp>.Unload();
        _rig.Dispose();
    }

    [Fact]
    public void An_application_boots_on_this_layer_s_core_modules_and_the_localization_s_dependencies()
    {
        // Language and sheet are set before Create because localization reads them at start-up.
        // With no stored choice the device language wins, so "play" reads from the Russian column.
        _rig.World.World.App.SystemLanguage = SystemLanguage.Russian;
        _rig.Packed("key\tEnglish\tRussian\nplay\tPlay\tИграть\n");

        App<BootApp>.Create(null, new EngineLogger(), new Manifest(), false);
        _rig.World.StepUntil(() => App.State == AppState.ModulesInitialized);
        _rig.World.Steps(1);
        var app = App<BootApp>.Main;

        Assert.Equal("Играть", app.Local!.GetText("play"));
        Assert.True(app.Serializator!.Exists<LocalizationManager.SelectedLanguage>());
        Assert.True(app.Net is NetworkManager);
        // Server time may lag the local clock by up to 5 seconds; a value ahead of it gives a
        // negative difference and fails.
        Assert.InRange(DateTimeOffset.UtcNow.ToUnixTimeSeconds() - app.ServerTime!.Now.Value, 0, 5);
        Assert.Empty(_rig.Lines(LogLevel.Error).Concat(_rig.Lines(LogLevel.Exception)));
    }

    private sealed class BootApp : App<BootApp>
    {
    }

    private sealed class Manifest : BaseModuleManifest
    {
        private readonly ModuleLink _timer = Entry<Ulvenca.Core.ITimer>(typeof(CoroutineTimer));
        private readonly ModuleLink _serializator = Entry<ISerializator>(typeof(JsonSerializator));
        private readonly ModuleLink _serverTime = Entry<IServerTime>(typeof(ServerTimeManager));
        /// <summary>
        /// Uses the path under which LocalizationRig registers its configuration, so the booted
        /// module gets the rig's settings.
        /// </summary>
        private readonly ModuleLink _localization = ModuleLink.Create<ILocalizationManager>(
            typeof(LocalizationManager), null, Link.Create<ModuleConfigLink>("Configs/LocalizationConfig"));
        private readonly ModuleLink _network = Entry<INetworkManager>(typeof(NetworkManager));

        public IEnumerable<ModuleLink> Entries => [_timer, _serializator, _serverTime, _localization, _network];

        private static ModuleLink Entry<T>(Type implementation) where T : class, IModule => ModuleLink.Create<T>(implementation, null, null);
    }
}
