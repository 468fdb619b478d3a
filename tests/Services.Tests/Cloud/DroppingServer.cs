/*
 * Gives a test an address where requests fail at the connection instead of with an HTTP answer.
 * The constructor starts the listener and a background loop, which serves one connection after
 * another until Dispose stops the listener.
 */
using System.Net;
using System.Net.Sockets;

namespace Services.Tests.Cloud;

/// Accepts connections on 127.0.0.1 and drops each one (a reset) after the request arrives.
internal sealed class DroppingServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which Url reads back once the listener has started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

    public DroppingServer()
    {
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    public void Dispose() => _listener.Stop();

    private async Task AcceptLoop()
    {
        while (true)
        {
            Socket socket;
            try
            {
                socket = await _listener.AcceptSocketAsync();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                // Stopping the listener makes the pending accept throw, and that ends the loop.
                return;
            }
            try
            {
                await socket.ReceiveAsync(new byte[1024]);
                // Lingering for zero seconds makes Close send a reset instead of an orderly end.
                socket.LingerState = new LingerOption(true, 0);
            }
            catch (SocketException)
            {
            }
            socket.Close();
        }
    }
}
