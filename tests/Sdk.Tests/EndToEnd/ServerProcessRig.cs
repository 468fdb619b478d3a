using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Backend.Local;
using Backend.Rewards;
using Engine;
using Platform.Backend.Client;
using Platform.Backend.Transport;
using Sdk.Tests.Assets;
using Ulvenca.Playfab;

namespace Sdk.Tests.EndToEnd;

/// The SDK booted by Velmoranth.Init from the application's own assets against backend-server
/// processes that take turns on one port, seeded with the demonstration screen's title data or with
/// the title data given: a test stops one and starts another on a data folder of
/// its choosing. Each frame first lets in the answers of every call made so far, so a run goes the
/// same way in frames whatever the threads and processes do.
internal sealed class ServerProcessRig : SdkRig, IDisposable
{
    public const string TitleId = "7F2A1";
    public const float Frame = 0.1f;

    private readonly HttpTransport _http = new();
    private readonly List<string> _folders = [];
    private readonly string _titleData;
    private BackendServerProcess? _server;

    public ServerProcessRig(string? titleData = null)
        : base(AuthoredAssetsTests.Folder, Frame)
    {
        _titleData = titleData ?? AuthoredAssetsTests.DemoTitleData;
        Port = FreePort();
        Client = new BackendClient(_http, new BackendClientSettings { ServerUrl = $"http://127.0.0.1:{Port}/", RequestTimeout = TimeSpan.FromSeconds(5) });
        BackendConnection.Client = Client;
    }

    public int Port { get; }

    public BackendClient Client { get; }

    public string DeviceId => World.App.DeviceUniqueIdentifier;

    /// A fresh data folder; with a balance, it holds this device's account with that many Dravels,
    /// and the progress given (as the JSON argument of an upload).
    public string Folder(int? balance = null, string? progress = null)
    {
        var folder = Directory.CreateTempSubdirectory("sdk-server-").FullName;
        _folders.Add(folder);
        if (balance is not { } dravels) return folder;
        using var backend = new LocalBackend(new LocalBackendOptions
        {
            TitleId = TitleId, DataDirectory = folder, FunctionSets = { new RewardsFunctions() },
        });
        backend.SeedTitleDataFile(_titleData);
        var login = "{\"CustomId\":\"" + DeviceId + "\",\"CreateAccount\":true,\"TitleId\":\"" + TitleId + "\"}";
        var answer = backend.Handle("LoginWithCustomID", null, Encoding.UTF8.GetBytes(login));
        backend.TryChangeBalance(backend.FindPlayerByCustomId(DeviceId)!, ServiceFunctions.CreditsCurrency, dravels, out _);
        if (progress != null)
        {
            var ticket = JsonDocument.Parse(answer.Body).RootElement.GetProperty("data").GetProperty("SessionTicket").GetString();
            var upload = "{\"FunctionName\":\"UploadProgress\",\"FunctionParameter\":" + progress + "}";
            Assert.Equal(200, backend.Handle("ExecuteCloudScript", ticket, Encoding.UTF8.GetBytes(upload)).StatusCode);
        }
        return folder;
    }

    /// A backend-server on the rig's port, on the folder given or on a fresh empty one.
    public void StartServer(string? folder = null)
    {
        Assert.Null(_server);
        _server = BackendServerProcess.Start(folder ?? Folder(), Port, "--title", TitleId, "--seed-file", _titleData);
    }

    /// Ends the server at once, as a crash or a kill would.
    public void StopServer()
    {
        _server?.Dispose();
        _server = null;
    }

    /// This device's player and its balance in a folder whose server has stopped.
    public (string? Player, int Balance) Stored(string folder)
    {
        using var backend = new LocalBackend(new LocalBackendOptions { TitleId = TitleId, DataDirectory = folder });
        var player = backend.FindPlayerByCustomId(DeviceId);
        return (player, player == null ? 0 : backend.GetBalance(player, ServiceFunctions.CreditsCurrency));
    }

    /// One frame, once every call made so far has been answered and handed to the main thread.
    public void Step() => Frames.Step();

    protected override void FramesUntil(Func<bool> condition) => StepUntil(condition);

    public void StepUntil(Func<bool> condition, int frames = 200) => Frames.StepUntil(condition, frames);

    public void StepFor(float seconds) => Frames.Steps((int)MathF.Round(seconds / Frame));

    public void Dispose()
    {
        UnloadSdk();
        StopServer();
        _http.Dispose();
        DisposeWorld();
        foreach (var folder in _folders) Directory.Delete(folder, recursive: true);
    }

    private static int FreePort()
    {
        var probe = new TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
