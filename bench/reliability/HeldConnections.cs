using System.Net.Sockets;
using System.Text;

namespace Bench.Reliability;

/// Connections that hold the server without asking anything of it: many opened at once and left
/// silent, or kept dribbling a request's headers a byte every 5 s (each one closed is opened
/// again). Beside them a device kept alive calls on, and a device that opens a connection for
/// every call must be answered too: at least 95% of its calls. The server must stay up.
internal static class HeldConnections
{
    private static readonly TimeSpan DribbleEvery = TimeSpan.FromSeconds(5);

    public sealed record Result(int Opened, bool ServerUp, NewcomerClient.Tally Newcomers, NewcomerClient.Tally Kept);

    public static Task<Result> Silent(ServerProcess server, int count, TimeSpan hold) =>
        Run(server, hold, async stop =>
        {
            var sockets = await Task.WhenAll(Enumerable.Range(0, count).Select(_ => Open(server.Port)));
            try
            {
                await Task.Delay(Timeout.Infinite, stop).ContinueWith(_ => { }, TaskScheduler.Default);
            }
            finally
            {
                foreach (var socket in sockets) socket?.Dispose();
            }
            return sockets.Count(s => s != null);
        });

    /// Held at least until the server's header timeout has closed each connection once.
    public static Task<Result> DribblingHeaders(ServerProcess server, int count, TimeSpan hold) =>
        Run(server, hold > DribbleEvery ? hold : DribbleEvery + TimeSpan.FromSeconds(1), async stop =>
        {
            var opened = 0;
            var headers = Encoding.ASCII.GetBytes($"POST /Client/GetTitleData HTTP/1.1\r\nHost: 127.0.0.1:{server.Port}\r\n" +
                                                  "Content-Type: application/json\r\nX-Padding: " + new string('x', 200));
            await Task.WhenAll(Enumerable.Range(0, count).Select(async _ =>
            {
                while (!stop.IsCancellationRequested)
                {
                    using var socket = await Open(server.Port);
                    if (socket == null)
                    {
                        await Task.Delay(100, CancellationToken.None);
                        continue;
                    }
                    Interlocked.Increment(ref opened);
                    try
                    {
                        for (var i = 0; i < headers.Length && !stop.IsCancellationRequested; i++)
                        {
                            await socket.SendAsync(headers.AsMemory(i, 1));
                            await Task.Delay(DribbleEvery, stop).ContinueWith(_ => { }, TaskScheduler.Default);
                        }
                    }
                    catch (SocketException)
                    {
                        // Closed by the server: open another.
                    }
                }
            }));
            return opened;
        });

    private static async Task<Result> Run(ServerProcess server, TimeSpan hold, Func<CancellationToken, Task<int>> attack)
    {
        using var kept = new Wire(server.Address);
        if (!await kept.Login("kept-alive")) throw new InvalidOperationException("no login before the attack");
        using var stop = new CancellationTokenSource(hold);
        var held = attack(stop.Token);
        var newcomers = NewcomerClient.Run(server.Address, stop.Token);
        int keptAnswered = 0, keptCalls = 0;
        while (!stop.IsCancellationRequested)
        {
            keptCalls++;
            if ((await kept.Post("GetUserData", "{}")).Status == 200) keptAnswered++;
            await Task.Delay(200, CancellationToken.None);
        }
        var opened = await held;
        return new Result(opened, server.Running, await newcomers, new NewcomerClient.Tally(keptAnswered, keptCalls));
    }

    private static async Task<Socket?> Open(int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            await socket.ConnectAsync("127.0.0.1", port);
            return socket;
        }
        catch (SocketException)
        {
            socket.Dispose();
            return null;
        }
    }
}
