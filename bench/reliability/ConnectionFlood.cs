using System.Net.Sockets;

namespace Bench.Reliability;

/// Many idle connections at once: the server must stay up, refuse what it cannot hold, keep
/// serving a device that was connected before the flood while the flood holds the rest, and serve
/// new devices again once it is gone.
internal static class ConnectionFlood
{
    public sealed record Result(int Opened, int Held, bool ServerUp, int ServedDuring, int CallsDuring, bool ServedAfter);

    public static async Task<Result> Run(ServerProcess server, int count)
    {
        var sockets = new List<Socket>();
        var opened = 0;
        using var connected = new Wire(server.Address);
        if (!await connected.Login("before-the-flood")) throw new InvalidOperationException("no login before the flood");
        try
        {
            for (var i = 0; i < count; i++)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    await socket.ConnectAsync("127.0.0.1", server.Port);
                    sockets.Add(socket);
                    opened++;
                }
                catch (SocketException)
                {
                    socket.Dispose();
                }
            }
            // Those the server closed at once were refused; the rest it holds.
            await Task.Delay(1000);
            var held = sockets.Count(s => !(s.Poll(0, SelectMode.SelectRead) && s.Available == 0));
            var up = server.Running;
            var servedDuring = 0;
            const int callsDuring = 20;
            for (var i = 0; i < callsDuring; i++)
                if ((await connected.Post("GetUserData", "{}")).Status == 200) servedDuring++;
            foreach (var socket in sockets) socket.Dispose();
            sockets.Clear();
            using var wire = new Wire(server.Address);
            var served = false;
            for (var attempt = 0; attempt < 50 && !served; attempt++)
            {
                served = await wire.Login("after-the-flood");
                if (!served) await Task.Delay(200);
            }
            return new Result(opened, held, up && server.Running, servedDuring, callsDuring, served);
        }
        finally
        {
            foreach (var socket in sockets) socket.Dispose();
        }
    }
}
