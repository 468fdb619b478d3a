using System.Globalization;
using System.Text;
using System.Text.Json;
using Backend.Local;
using Platform.Backend.Client;
using Platform.Backend.Transport;

namespace Host.Tests;

/// A main job against backend-servers on one port that a test starts and stops. The run takes its
/// fixed steps as fast as it can and is stopped at the line where the test steps in, until the
/// test has started or stopped its servers: a server's start costs the run no game time, however
/// long it takes. The few frames between the line and the stop change nothing the tests look at:
/// the run's time leaves room for the longest back-off after them. The device's identifier is set
/// before the run, so a server's folder can hold its account beforehand.
public abstract partial class OutageRun : IDisposable
{
    protected const string TitleId = "7F2A1";

    private readonly List<string> _folders = [];

    protected OutageRun() => File.WriteAllText(Path.Combine(Data, "device-id"), Device);

    protected string Data { get; } = Directory.CreateTempSubdirectory("host-outage-").FullName;

    protected string Device { get; } = Guid.NewGuid().ToString("N");

    protected int Port { get; } = StubHttpServer.FreePort();

    protected string Address => $"http://127.0.0.1:{Port}";


    public void Dispose()
    {
        Directory.Delete(Data, recursive: true);
        foreach (var folder in _folders) Directory.Delete(folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// The run for some seconds of game time in fixed steps of 1/60 s, stopped at the first line
    /// that matches until the test lets it go on.
    private protected RunningHost Start(int seconds, Func<string, bool> stopAt) =>
        RunningHost.StartStoppingAt(stopAt, "play", "--data", Data, "--backend", Address, "--seed", "5",
            "--frames", (seconds * 60).ToString(CultureInfo.InvariantCulture));

    /// A server on the run's port, which has answered one call of its own: the run's calls then come
    /// to a warm server, and each is answered within the wait the run gives it before its next frame.
    private protected BackendServerProcess StartServer(string folder)
    {
        var server = BackendServerProcess.Start(folder, Port, "--title", TitleId);
        using var http = new HttpTransport();
        var client = new BackendClient(http, new BackendClientSettings { TitleId = TitleId, ServerUrl = server.BaseAddress.ToString() });
        Assert.Null(BackendCalls.Login(client, "warm-up").GetAwaiter().GetResult().Error);
        return server;
    }

    /// A fresh server folder; with a balance, the device's account is in it with that many Dravels.
    protected string Folder(int? balance = null)
    {
        var folder = Directory.CreateTempSubdirectory("host-outage-server-").FullName;
        _folders.Add(folder);
        if (balance is not { } dravels) return folder;
        using var backend = new LocalBackend(new LocalBackendOptions { TitleId = TitleId, DataDirectory = folder });
        var login = "{\"CustomId\":\"" + Device + "\",\"CreateAccount\":true,\"TitleId\":\"" + TitleId + "\"}";
        backend.Handle("LoginWithCustomID", null, Encoding.UTF8.GetBytes(login));
        backend.TryChangeBalance(backend.FindPlayerByCustomId(Device)!, ServiceFunctions.CreditsCurrency, dravels, out _);
        return folder;
    }

    /// The run to its end, which must be a clean one.
    private protected static IReadOnlyList<string> Finish(RunningHost run)
    {
        var (exit, lines, problems) = run.Finish();
        Assert.Equal(0, exit);
        Assert.DoesNotContain("[exception]", problems);
        return lines;
    }

    /// The balance the run showed at its end.
    protected static int Shown(IReadOnlyList<string> lines)
    {
        return TallyLine.Of(lines[^1]).Dravels;
    }

    /// The run's player (as the device stored it) and the balance a stopped server's folder holds
    /// for it; the player must be known there.
    protected (string Player, int Balance) HeldOnServer(string folder)
    {
        var profile = JsonDocument.Parse(HostProcess.StoredText(Data, "PlayfabProfile")).RootElement;
        var player = profile.GetProperty("info").GetProperty("AccountInfo").GetProperty("PlayFabId").GetString()!;
        using var server = new LocalBackend(new LocalBackendOptions { TitleId = TitleId, DataDirectory = folder });
        Assert.NotEmpty(server.GetPlayerEvents(player));
        return (player, server.GetBalance(player, ServiceFunctions.CreditsCurrency));
    }

    /// This device's player in a stopped server's folder.
    protected string? PlayerIn(string folder)
    {
        using var server = new LocalBackend(new LocalBackendOptions { TitleId = TitleId, DataDirectory = folder });
        return server.FindPlayerByCustomId(Device);
    }
}
