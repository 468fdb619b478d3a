using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Backend.Server;

namespace Backend.Tests.Local;

/// One TCP connection to a loopback server, written to byte by byte as a hostile or broken client
/// would: headers without their body, half a body, nothing at all.
internal sealed class RawConnection : IDisposable
{
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(20);

    private readonly TcpClient _client = new();
    private readonly int _port;

    private RawConnection(int port) => _port = port;

    public static async Task<RawConnection> Open(LoopbackServer server)
    {
        var connection = new RawConnection(server.Port);
        await connection._client.ConnectAsync("127.0.0.1", server.Port);
        return connection;
    }

    /// A POST's request line and headers; contentLength null sends the body chunked.
    public Task SendHeaders(string call, long? contentLength, string? ticket = null)
    {
        var headers = new StringBuilder($"POST /Client/{call} HTTP/1.1\r\nHost: 127.0.0.1:{_port}\r\nContent-Type: application/json\r\n");
        if (ticket != null) headers.Append($"X-Authorization: {ticket}\r\n");
        headers.Append(contentLength is { } length ? $"Content-Length: {length}\r\n" : "Transfer-Encoding: chunked\r\n");
        return Send(Encoding.ASCII.GetBytes(headers.Append("\r\n").ToString()));
    }

    public async Task Send(byte[] bytes) => await _client.GetStream().WriteAsync(bytes);

    /// One chunk of a chunked body; an empty one ends the body.
    public Task SendChunk(byte[] bytes) =>
        Send([.. Encoding.ASCII.GetBytes($"{bytes.Length:X}\r\n"), .. bytes, .. "\r\n"u8]);

    /// The status and the envelope of the answer; null when the server closed the connection instead.
    public async Task<(int Status, JsonNode? Envelope)?> Answer()
    {
        var stream = _client.GetStream();
        var answer = new List<byte>();
        var buffer = new byte[16 * 1024];
        using var wait = new CancellationTokenSource(Guard);
        try
        {
            while (true)
            {
                var read = await stream.ReadAsync(buffer, wait.Token);
                if (read == 0) return null;
                answer.AddRange(buffer.AsSpan(0, read));
                var text = Encoding.UTF8.GetString(answer.ToArray());
                var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                if (end < 0) continue;
                var lines = text[..end].Split("\r\n");
                var length = int.Parse(lines.FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))?[15..].Trim() ?? "0");
                if (answer.Count < end + 4 + length) continue;
                var body = text.Substring(end + 4, length);
                return (int.Parse(lines[0].Split(' ')[1]), body.Length == 0 ? null : JsonNode.Parse(body));
            }
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// Bytes of an answer have come, or the server closed the connection.
    public bool Answered => _client.Available > 0 || (_client.Client.Poll(0, SelectMode.SelectRead) && _client.Available == 0);

    /// True once the server closes the connection (within the guard), with nothing more to read.
    public async Task<bool> ClosedByServer()
    {
        var buffer = new byte[16 * 1024];
        using var wait = new CancellationTokenSource(Guard);
        try
        {
            while (await _client.GetStream().ReadAsync(buffer, wait.Token) > 0)
            {
            }
            return true;
        }
        catch (IOException)
        {
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    public void Dispose() => _client.Dispose();
}
