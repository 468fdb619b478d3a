using System.Net.Sockets;
using Platform.Backend.Client;
using Platform.Backend.Transport;

namespace Host.Tests;

/// The stand-alone backend-server under a low open-files limit, as a service manager may start it:
/// more connections than it has descriptors for neither crash it nor shut its clients out.
public sealed class BackendServerOpenFilesTests : IDisposable
{
    private const string TitleId = "7F2A1";
    private const int OpenFiles = 1024;

    private readonly string _data = Directory.CreateTempSubdirectory("backend-server-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public async Task Connections_past_its_descriptors_make_room_or_are_refused_and_the_server_serves_on()
    {
        using var server = BackendServerProcess.StartWithOpenFiles(_data, OpenFiles);
        using var keptTransport = new HttpTransport();
        var kept = Client(server, keptTransport);
        Assert.Null((await BackendCalls.Login(kept, "kept")).Error);
        var silent = new List<Socket>();
        try
        {
            for (var i = 0; i < 2 * OpenFiles; i++)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                silent.Add(socket);
                try
                {
                    await socket.ConnectAsync("127.0.0.1", server.Port);
                }
                catch (SocketException)
                {
                    // Closed by the server as it connected, to make room for a later one.
                }
            }

            // The client kept alive is served beside them, and so is one that comes on a connection of its own.
            Assert.NotNull(await BackendCalls.TitleData(kept, "game_meta"));
            using (var freshTransport = new HttpTransport())
                Assert.Null((await BackendCalls.Login(Client(server, freshTransport), "fresh")).Error);
        }
        finally
        {
            foreach (var socket in silent) socket.Dispose();
        }

        using var laterTransport = new HttpTransport();
        Assert.Null((await BackendCalls.Login(Client(server, laterTransport), "later")).Error);
        Assert.True(server.Running, "the server ended");
    }

    private static BackendClient Client(BackendServerProcess server, HttpTransport transport) =>
        new(transport, new BackendClientSettings { TitleId = TitleId, ServerUrl = server.BaseAddress.ToString() });
}
