/*
 * Boots the whole cloud application against a seeded local backend and checks what login, wallet
 * and title data leave behind. The constructor resets the static state, builds a world, registers
 * the asset classes and prepares the account. Each test then sets BackendConnection.Client, in
 * process or over HTTP, before BootAndCheck, since the modules log in while booting. BootAndCheck
 * steps frames until the modules are initialized and compares their state, the stored preferences
 * and the log with the seeded values.
 */
using System.Text;
using Backend.Local;
using Engine;
using Platform.Backend.Client;
using Platform.Backend.Transport;
using Ulvenca.Core;
using Ulvenca.Playfab;
using Ulvenca.Services;
using Ulvenca.SharedData;

namespace Services.Tests.Cloud;

/// The cloud modules in a booted application (real timer, record store, clock, localization and
/// HTTP modules) against the local backend, in process and over a loopback socket.
[Collection(StaticStateCollection.Name)]
public sealed class CloudAppTests : IDisposable
{
    private const string TitleId = "CLOUDE2E";

    private readonly World _world;
    private readonly SettledFrames _frames;
    private readonly CaptureLogSink _log = new();
    private readonly LocalBackend _backend = new(new LocalBackendOptions { TitleId = TitleId });

    public CloudAppTests()
    {
        Reset();
        _world = new World(new WorldOptions { LogToConsole = false });
        _world.Log.AddSink(_log);
        _frames = new SettledFrames(_world, 0.02f);
        _world.App.Identifier = "com.ulvenca.run";
        // Both hooks have to be registered before RunStartupHooks below, and the boot in the tests
        // relies on the dispatcher and promises they set up.
        _world.RegisterStartupHook(Dispatcher.Initialize);
        _world.RegisterStartupHook(Promise.Init);
        _world.RunStartupHooks();
        ServicesRegistry.Register();
        AssetClasses.Register<BootConfig>();
        AssetClasses.Register<CloudManifest>();
        AssetClasses.Register<RaceConfig>();
        _world.Resources.AddFolder(Path.Combine(AppContext.BaseDirectory, "Resources", "CloudApp"));

        // Each title data value is itself JSON text inside a JSON string, hence the escaped
        // quotes. RaceConfig names laps but not bots, which lets BootAndCheck tell an overwrite of
        // single fields from a replaced record.
        _backend.SeedTitleData("""
            {"game_meta": "{\"bundleId\":\"com.ulvenca.run\",\"minVersion\":7}",
             "RaceConfig": "{\"laps\":5}",
             "RaceSettings": "{\"speed\":1.5,\"track\":\"dunes\"}"}
            """);
        // The device's account exists already and holds 30 Dravels.
        var login = "{\"CustomId\":\"" + _world.App.DeviceUniqueIdentifier + "\",\"CreateAccount\":true,\"TitleId\":\"" + TitleId + "\"}";
        _backend.Handle("LoginWithCustomID", null, Encoding.UTF8.GetBytes(login));
        // The lookup finds a player because the login above created one for the same device
        // identifier; the application later logs in to that account and reads the 30.
        _backend.TryChangeBalance(_backend.FindPlayerByCustomId(_world.App.DeviceUniqueIdentifier)!, ServiceFunctions.CreditsCurrency, 30, out _);
    }

    public void Dispose()
    {
        // The application is unloaded first, while its world and backend still exist, and the
        // static state is reset last.
        CloudApp.Unload();
        BackendConnection.Client = null;
        _world.Dispose();
        _backend.Dispose();
        Reset();
    }

    [Fact]
    public void In_process_the_application_logs_in_refreshes_the_wallet_and_loads_title_data()
    {
        BackendConnection.Client = new BackendClient(new InProcessTransport(_backend));

        BootAndCheck();
    }

    [Fact]
    public async Task Over_a_loopback_socket_the_same_and_a_dropped_connection_is_a_lost_network()
    {
        await using var server = await Backend.Server.LoopbackServer.StartAsync(_backend);
        using var transport = new HttpTransport();
        var client = new BackendClient(transport, new BackendClientSettings { ServerUrl = server.BaseAddress.ToString() });
        BackendConnection.Client = client;

        BootAndCheck();

        using var dropper = new DroppingServer();
        // The settings of the client already in use are changed, so the booted modules lose their
        // server without a new client or a new boot.
        client.Settings.ServerUrl = dropper.Url;
        var app = CloudApp.Main;
        var call = new Settled<(Wallet result, CloudScriptResponseCode code)>(
            app.GetModule<ICloudScriptManager>()!.ExecuteCloudScript<Wallet>("GetWallet", new { }, false, false));
        StepUntil(() => call.Done);
        var login = new Settled<CloudActionResult>(app.GetModule<ICloudAuthentication>()!.LoginWithDeviceId());
        StepUntil(() => login.Done);

        Assert.Equal(CloudScriptResponseCode.NoInternet, call.Value.code);
        Assert.Equal(CloudActionResult.UnknownError, login.Value);
        Assert.False(app.GetModule<ICloudAuthentication>()!.Connected.Value);
        // The balance read before the connection dropped is still there: failed calls leave the
        // wallet as it was.
        Assert.Equal(30, app.GetModule<IWalletManager>()!.Credits.Value);
    }

    private void BootAndCheck()
    {
        AppBoot.BootUp<CloudBoot>();
        StepUntil(() => App.State == AppState.ModulesInitialized);
        var app = CloudApp.Main;
        var auth = app.GetModule<ICloudAuthentication>()!;
        var wallet = app.GetModule<IWalletManager>()!;
        var race = _world.Resources.Load<RaceConfig>("Configs/RaceConfig")!;

        Assert.True(auth.Connected.Value);
        Assert.Equal(_backend.FindPlayerByCustomId(_world.App.DeviceUniqueIdentifier), auth.Profile!.Id);
        Assert.Equal(30, wallet.Credits.Value);
        Assert.Equal("US", wallet.Country);
        // Compared by its beginning, which leaves the version value open.
        Assert.StartsWith("{\"rubyCredits\":30,\"country\":\"US\",\"version\":", Preferences.GetString(nameof(Wallet)));
        // Laps comes from the title data. The 4 is neither in the title data nor the class default
        // of 1, so bots has kept the value of the loaded asset.
        Assert.Equal((5, 4), (race.laps, race.bots));
        Assert.Equal("{\"laps\":5,\"bots\":4}", Preferences.GetString(nameof(RaceConfig)));

        var settings = new Settled<RaceSettings?>(app.GetModule<ICloudConfigManager>()!.LoadConfig<RaceSettings>());
        StepUntil(() => settings.Done);
        // Both values differ from the class defaults of 1 and an empty track, so a record that was
        // merely constructed would not pass.
        Assert.Equal((1.5f, "dunes"), (settings.Value!.speed, settings.Value.track));

        _frames.Step();
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Exception);
        Assert.DoesNotContain(_log.Entries, e => e.Text.Contains("Production bundle ids does not match!"));
        Assert.DoesNotContain(_log.Entries, e => e.Text.Contains("NOT-FOR-DEVICES"));
    }

    private void StepUntil(Func<bool> condition) => _frames.StepUntil(condition, frames: 1000);

    private static void Reset() => StaticState.Reset(collect: true, CloudApp.Forget);
}
