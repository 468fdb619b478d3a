using System.Text;
using Backend.Local;
using Backend.Rewards;
using Backend.Server;
using Engine;
using Platform.Backend.Client;
using Platform.Backend.Transport;
using Sdk.Tests.Assets;
using Ulvenca.Playfab;

namespace Sdk.Tests.EndToEnd;

/// The SDK booted by Velmoranth.Init from the application's own assets, against the local backend
/// in process or through its loopback server, seeded with the demonstration screen's title data
/// (the test quests, achievement and lotteries the facade's operations are tried on) or with the
/// title data given, such as the game's own. The
/// device's account exists already and holds StartBalance Dravels. Its frames are settled: each
/// waits first until every call made so far has been answered.
internal sealed class SdkBackendRig : SdkRig, IAsyncDisposable
{
    public const string TitleId = "7F2A1";
    public const int StartBalance = 100;

    /// The game's own title data: its quests and achievements.
    public static readonly string GameTitleData = Path.Combine(AuthoredAssetsTests.Folder, "Backend", "TitleData.json");

    private LoopbackServer? _server;
    private HttpTransport? _transport;

    private SdkBackendRig(string resources, string titleData)
        : base(resources, 0.02f)
    {
        var options = new LocalBackendOptions { TitleId = TitleId, RandomSeed = 11, TimeProvider = Time };
        options.FunctionSets.Add(new RewardsFunctions());
        Backend = new LocalBackend(options);
        Backend.SeedTitleDataFile(titleData);
        var login = "{\"CustomId\":\"" + World.App.DeviceUniqueIdentifier + "\",\"CreateAccount\":true,\"TitleId\":\"" + TitleId + "\"}";
        Backend.Handle("LoginWithCustomID", null, Encoding.UTF8.GetBytes(login));
        Player = Backend.FindPlayerByCustomId(World.App.DeviceUniqueIdentifier)!;
        Backend.TryChangeBalance(Player, ServiceFunctions.CreditsCurrency, StartBalance, out _);
    }

    public ManualTime Time { get; } = new() { Now = new(2030, 1, 10, 12, 0, 0, TimeSpan.Zero) };

    public LocalBackend Backend { get; }

    public string Player { get; }

    public int BackendBalance => Backend.GetBalance(Player, ServiceFunctions.CreditsCurrency);

    public int SlotRolls => Backend.GetPlayerEvents(Player).Count(e => e.Name == "slot_machine_roll");

    /// Only for the in-process rig: its fault injection.
    public InProcessTransport? Transport { get; private set; }

    /// The application's assets, or a copy of them given as resources.
    public static async Task<SdkBackendRig> StartAsync(bool loopback, string? resources = null, TimeSpan? requestTimeout = null,
        string? titleData = null)
    {
        var settings = new BackendClientSettings { RequestTimeout = requestTimeout ?? new BackendClientSettings().RequestTimeout };
        var rig = new SdkBackendRig(resources ?? AuthoredAssetsTests.Folder, titleData ?? AuthoredAssetsTests.DemoTitleData);
        if (loopback)
        {
            rig._server = await LoopbackServer.StartAsync(rig.Backend);
            rig._transport = new HttpTransport();
            settings.ServerUrl = rig._server.BaseAddress.ToString();
            BackendConnection.Client = new BackendClient(rig._transport, settings);
        }
        else
        {
            rig.Transport = new InProcessTransport(rig.Backend);
            BackendConnection.Client = new BackendClient(rig.Transport, settings);
        }
        return rig;
    }

    public void Advance(TimeSpan span)
    {
        Time.Now += span;
        Frames.Step((float)span.TotalSeconds);
    }

    protected override void FramesUntil(Func<bool> condition) => StepUntil(condition);

    public void Step(float dt = 0.02f) => Frames.Step(dt);

    public void StepUntil(Func<bool> condition, int frames = 1000) => Frames.StepUntil(condition, frames);

    public async ValueTask DisposeAsync()
    {
        UnloadSdk();
        if (_server != null) await _server.DisposeAsync();
        _transport?.Dispose();
        Backend.Dispose();
        DisposeWorld();
    }
}
