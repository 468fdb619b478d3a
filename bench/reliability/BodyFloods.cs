using System.Net.Sockets;
using System.Text;

namespace Bench.Reliability;

/// Request bodies that cost the server memory before anyone has shown a ticket: connections that
/// declare a 1 MB body for a call that needs a ticket and send none, and connections that send
/// about 1 MB of a chunked login body and then stall. The server's resident memory is sampled
/// throughout (its peak growth must stay under 200 MB) while a logged-in device calls beside them.
internal static class BodyFloods
{
    public const int Megabyte = 1024 * 1024;

    /// Answered: the device's calls that were answered 200 while the attack held.
    public sealed record Result(long MemoryBefore, long PeakGrowth, long GrowthAfter, bool ServerUp, int Answered, int Calls);

    public static Task<Result> DeclaredWithoutBody(ServerProcess server, int connections, TimeSpan hold) =>
        Run(server, connections, hold, async socket =>
        {
            var headers = $"POST /Client/GetTitleData HTTP/1.1\r\nHost: 127.0.0.1:{server.Port}\r\nContent-Type: application/json\r\n" +
                          $"Content-Length: {Megabyte}\r\n\r\n";
            await socket.SendAsync(Encoding.ASCII.GetBytes(headers));
        });

    public static Task<Result> ChunkedThenStalled(ServerProcess server, int connections, TimeSpan hold)
    {
        var chunk = new byte[64 * 1024];
        chunk.AsSpan().Fill((byte)' ');
        byte[] framed = [.. Encoding.ASCII.GetBytes($"{chunk.Length:X}\r\n"), .. chunk, .. "\r\n"u8];
        return Run(server, connections, hold, async socket =>
        {
            var headers = $"POST /Client/LoginWithCustomID HTTP/1.1\r\nHost: 127.0.0.1:{server.Port}\r\nContent-Type: application/json\r\n" +
                          "Transfer-Encoding: chunked\r\n\r\n";
            await socket.SendAsync(Encoding.ASCII.GetBytes(headers));
            await socket.SendAsync(Encoding.ASCII.GetBytes("1\r\n{\r\n"));
            for (var sent = 0; sent < Megabyte - chunk.Length; sent += chunk.Length) await socket.SendAsync(framed);
        });
    }

    /// The attack holds for hold; the memory after it is read as long after (5 s at most).
    private static async Task<Result> Run(ServerProcess server, int connections, TimeSpan hold, Func<Socket, Task> attack)
    {
        using var device = new Wire(server.Address);
        if (!await device.Login("beside-the-bodies")) throw new InvalidOperationException("no login before the attack");
        var before = server.Memory;
        using var sampling = new CancellationTokenSource();
        var peak = Task.Run(async () =>
        {
            var most = before;
            while (!sampling.IsCancellationRequested && server.Running)
            {
                try
                {
                    most = Math.Max(most, server.Memory);
                }
                catch (InvalidOperationException)
                {
                    // Ended between the look and the reading.
                }
                await Task.Delay(50);
            }
            return most;
        });
        var sockets = new List<Socket>();
        var answered = 0;
        var calls = 0;
        try
        {
            var sends = new List<Task>();
            for (var i = 0; i < connections; i++)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                sockets.Add(socket);
                sends.Add(Attack(socket, server.Port, attack));
            }
            // The attack holds while the device calls: the bodies stay unfinished throughout.
            var until = DateTime.UtcNow + hold;
            while (DateTime.UtcNow < until && server.Running)
            {
                calls++;
                if ((await device.Post("GetUserData", "{}")).Status == 200) answered++;
                await Task.Delay(100);
            }
            await Task.WhenAny(Task.WhenAll(sends), Task.Delay(1000));
        }
        finally
        {
            foreach (var socket in sockets) socket.Dispose();
        }
        await Task.Delay(AfterwardsWait(hold));
        var up = server.Running;
        var after = up ? server.Memory : 0;
        await sampling.CancelAsync();
        var most = await peak;
        return new Result(before, most - before, after - before, up, answered, calls);
    }

    /// How long after the attack the memory is read again.
    public static TimeSpan AfterwardsWait(TimeSpan hold) => hold < TimeSpan.FromSeconds(5) ? hold : TimeSpan.FromSeconds(5);

    private static async Task Attack(Socket socket, int port, Func<Socket, Task> attack)
    {
        try
        {
            await socket.ConnectAsync("127.0.0.1", port);
            await attack(socket);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Refused or closed by the server: that connection holds nothing any more.
        }
    }
}
