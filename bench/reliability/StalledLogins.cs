using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Bench.Reliability;

/// Logins that never end, by the thousand: each connection sends part of a LoginWithCustomID body
/// and stalls (16,000 of 20,000 bytes, 3,993 of 5,000 or 60 of 61, as 31 : 3 : 15), and is opened
/// again once the server drops or answers it, or 13 s after it opened. A login needs no ticket, so
/// none is checked first. Beside them a device with a ticket spends, trying each spend twice under
/// its request id as the SDK does: at least 95% of its spends must be answered.
internal static class StalledLogins
{
    public const string Device = "beside-stalled-logins";

    private static readonly TimeSpan OpenedAgainAfter = TimeSpan.FromSeconds(13);

    /// Refused: attacking connections answered before their body was whole (refused, or timed out).
    public sealed record Result(int Opened, int Refused, bool ServerUp, NewcomerClient.Tally Spends);

    public static async Task<Result> Run(ServerProcess server, int connections, TimeSpan hold)
    {
        using var device = new Wire(server.Address);
        if (!await device.Login(Device)) throw new InvalidOperationException("no login before the attack");
        using var stop = new CancellationTokenSource(hold);
        var opened = 0;
        var refused = 0;
        var attack = Task.WhenAll(Enumerable.Range(0, connections).Select(i => Task.Run(async () =>
        {
            var (declared, sent) = (i % 49) switch
            {
                < 31 => (20_000, 16_000),
                < 34 => (5_000, 3_993),
                _ => (61, 60),
            };
            var headers = Encoding.ASCII.GetBytes($"POST /Client/LoginWithCustomID HTTP/1.1\r\nHost: 127.0.0.1:{server.Port}\r\n" +
                                                  $"Content-Type: application/json\r\nContent-Length: {declared}\r\n\r\n");
            var body = Encoding.ASCII.GetBytes("{" + new string(' ', sent - 1));
            while (!stop.IsCancellationRequested)
            {
                var again = Task.Delay(OpenedAgainAfter, stop.Token);
                if (await Hold(server.Port, headers, body, stop.Token) is { } answered)
                {
                    Interlocked.Increment(ref opened);
                    if (answered) Interlocked.Increment(ref refused);
                }
                await again.ContinueWith(_ => { }, TaskScheduler.Default);
            }
        })));

        int answered = 0, spends = 0;
        while (!stop.IsCancellationRequested)
        {
            spends++;
            var spend = new JsonObject { ["amount"] = 1, ["requestId"] = $"beside-{spends}" };
            if (await device.Function("SpendDravels", spend) != null || await device.Function("SpendDravels", spend.DeepClone()) != null) answered++;
            await Task.Delay(100, CancellationToken.None);
        }
        await attack;
        return new Result(opened, refused, server.Running, new NewcomerClient.Tally(answered, spends));
    }

    /// One connection's stalled login, until the server drops or answers it or it is opened again:
    /// whether it was answered; null when it could not connect.
    private static async Task<bool?> Hold(int port, byte[] headers, byte[] body, CancellationToken stop)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        using var wait = CancellationTokenSource.CreateLinkedTokenSource(stop);
        wait.CancelAfter(OpenedAgainAfter);
        try
        {
            await socket.ConnectAsync("127.0.0.1", port, wait.Token);
            await socket.SendAsync(headers, wait.Token);
            await socket.SendAsync(body, wait.Token);
            return await socket.ReceiveAsync(new byte[256], wait.Token) > 0;
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException)
        {
            // Held until it was opened again, or dropped by the server.
            return socket.Connected ? false : null;
        }
    }
}
