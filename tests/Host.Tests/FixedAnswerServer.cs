using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Host.Tests;

/// An HTTP server on 127.0.0.1 that answers every request with one status and body. Each connection
/// is served on a thread of its own, never the pool's: however busy the suite keeps this process's
/// pool, the run under test gets its answer at once, so a slow answer is never what a test sees.
internal sealed class FixedAnswerServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly byte[] _answer;

    public FixedAnswerServer(int status, string body)
    {
        var content = Encoding.UTF8.GetBytes(body);
        _answer = [.. Encoding.ASCII.GetBytes($"HTTP/1.1 {status} OK\r\nContent-Type: application/json\r\nContent-Length: {content.Length}\r\n\r\n"), .. content];
        _listener.Start();
        Start(Accept);
    }

    public string Address => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    public void Dispose() => _listener.Stop();

    private static void Start(Action run) => new Thread(() => run()) { IsBackground = true, Name = "fixed answers" }.Start();

    private void Accept()
    {
        try
        {
            while (true)
            {
                var client = _listener.AcceptTcpClient();
                Start(() => Serve(client));
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Stopped.
        }
    }

    // Requests one after another on the connection, each read to the end of its body.
    private void Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                while (ReadRequest(stream)) stream.Write(_answer);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
                // The run went away.
            }
        }
    }

    private static bool ReadRequest(NetworkStream stream)
    {
        var head = new StringBuilder();
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            var b = stream.ReadByte();
            if (b < 0) return false;
            head.Append((char)b);
        }
        var length = head.ToString().Split("\r\n")
            .Where(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
            .Select(l => int.Parse(l["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture))
            .FirstOrDefault();
        var body = new byte[length];
        stream.ReadExactly(body);
        return true;
    }
}
