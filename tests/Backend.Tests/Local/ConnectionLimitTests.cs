using System.Net.Sockets;
using System.Text;
using Backend.Local;
using Backend.Server;
using Wire;

namespace Backend.Tests.Local;

/// Idle or piled-up local connections cannot bring the loopback server down.
public sealed class ConnectionLimitTests
{
    private const string Login = "{\"TitleId\":\"T3ST\",\"CustomId\":\"p\",\"CreateAccount\":true}";

    [Fact]
    public async Task Beyond_the_connection_limit_new_connections_are_refused_while_those_held_are_served_and_idle_ones_time_out()
    {
        using var backend = new LocalBackend();
        var held = new HeldAnswers(backend);
        var limits = new LoopbackServerLimits { MaxConnections = 4, KeepAliveTimeout = TimeSpan.FromSeconds(1) };
        await using var server = await LoopbackServer.StartAsync(held, limits);
        var connections = new List<TcpClient>();
        var answers = new List<Task<string?>>();
        try
        {
            // Each connection sends its call as it opens, and the answers wait for the test: no held
            // connection sits idle, so none reaches the idle time-out before the extra one is tried.
            for (var i = 0; i < limits.MaxConnections; i++)
            {
                connections.Add(await Connect(server));
                answers.Add(TryPost(connections[^1], server));
            }
            // A call that reached the backend is on a connection the server holds; until all have,
            // the extra one could be taken in place of one still in the accept queue.
            Assert.True(SpinWait.SpinUntil(() => held.Arrived == limits.MaxConnections, TimeSpan.FromSeconds(20)), "the held calls never reached the backend");

            using var extra = await Connect(server);
            Assert.Null(await TryPost(extra, server));

            // Every held connection is served.
            held.LetThrough();
            foreach (var answer in answers) Assert.StartsWith("HTTP/1.1 200", await answer);

            // Left idle, the held connections are closed by the server, and newcomers get in.
            foreach (var connection in connections) Assert.True(await ClosedByServer(connection), "an idle connection stayed open");
            using var later = await Connect(server);
            Assert.StartsWith("HTTP/1.1 200", await Post(later, server));
        }
        finally
        {
            held.LetThrough();
            foreach (var connection in connections) connection.Dispose();
        }
    }

    [Fact]
    public async Task At_the_limit_a_newcomer_takes_the_place_of_one_that_sent_no_whole_request_while_a_kept_alive_client_keeps_its_own()
    {
        using var backend = new LocalBackend();
        var limits = new LoopbackServerLimits { MaxConnections = 4, RequestHeadersTimeout = TimeSpan.FromMinutes(5) };
        await using var server = await LoopbackServer.StartAsync(backend, limits);
        var held = new List<RawConnection>();
        try
        {
            using var kept = await RawConnection.Open(server);
            Assert.Equal(200, await LogIn(kept, "kept"));
            for (var i = 0; i < 3; i++)
            {
                held.Add(await RawConnection.Open(server));
                await held[i].Send("POST /Client/Login"u8.ToArray());
                Assert.True(SpinWait.SpinUntil(() => server.Connections == i + 2, TimeSpan.FromSeconds(20)), "a connection was not taken in");
            }

            // Each newcomer stays, so the room stays full.
            for (var i = 0; i < 3; i++)
            {
                held.Add(await RawConnection.Open(server));
                Assert.Equal(200, await LogIn(held[^1], "newcomer-" + i));
                Assert.True(await held[i].ClosedByServer(), $"slow connection {i} kept its place");
                Assert.Equal(200, await LogIn(kept, "kept"));
            }
        }
        finally
        {
            foreach (var connection in held) connection.Dispose();
        }
    }

    [Fact]
    public async Task Headers_that_have_not_come_whole_in_time_close_their_connection()
    {
        using var backend = new LocalBackend();
        await using var server = await LoopbackServer.StartAsync(backend, new LoopbackServerLimits { RequestHeadersTimeout = TimeSpan.FromSeconds(1) });
        using var connection = await RawConnection.Open(server);

        await connection.Send("POST /Client/LoginWithCustomID HTTP/1.1\r\nHost: 127.0.0.1\r\n"u8.ToArray());

        Assert.True(await connection.ClosedByServer(), "headers that never ended kept their connection");
    }

    private static async Task<int?> LogIn(RawConnection connection, string customId)
    {
        var body = Encoding.UTF8.GetBytes($"{{\"TitleId\":\"T3ST\",\"CustomId\":\"{customId}\",\"CreateAccount\":true}}");
        await connection.SendHeaders("LoginWithCustomID", body.Length);
        await connection.Send(body);
        return (await connection.Answer())?.Status;
    }

    /// Answers once let through; counts the calls that have arrived. A held call blocks on a task, as
    /// the backend's own waits do, so the pool makes up for its thread whatever the number of processors.
    private sealed class HeldAnswers(IBackendEndpoint inner) : IBackendEndpoint
    {
        private readonly TaskCompletionSource _open = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int _arrived;

        public int Arrived => Volatile.Read(ref _arrived);

        public void LetThrough() => _open.TrySetResult();

        public TransportResponse Handle(string call, string? sessionTicket, ReadOnlyMemory<byte> body)
        {
            Interlocked.Increment(ref _arrived);
            _open.Task.WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
            return inner.Handle(call, sessionTicket, body);
        }
    }

    private static async Task<TcpClient> Connect(LoopbackServer server)
    {
        var client = new TcpClient();
        await client.ConnectAsync("127.0.0.1", server.Port);
        return client;
    }

    private static async Task<string> Post(TcpClient connection, LoopbackServer server) =>
        await TryPost(connection, server) ?? throw new InvalidOperationException("no answer");

    /// The status line of the answer, or null when the server closed the connection instead.
    private static async Task<string?> TryPost(TcpClient connection, LoopbackServer server)
    {
        var request = $"POST /Client/LoginWithCustomID HTTP/1.1\r\nHost: 127.0.0.1:{server.Port}\r\nContent-Type: application/json\r\n" +
                      $"Content-Length: {Encoding.UTF8.GetByteCount(Login)}\r\n\r\n{Login}";
        var stream = connection.GetStream();
        try
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
            // The whole answer, so that nothing of it is left on the connection.
            var answer = new List<byte>();
            var buffer = new byte[16 * 1024];
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            while (true)
            {
                var read = await stream.ReadAsync(buffer, wait.Token);
                if (read == 0) return null;
                answer.AddRange(buffer.AsSpan(0, read));
                var text = Encoding.ASCII.GetString(answer.ToArray());
                var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                if (end < 0) continue;
                var length = text.Split("\r\n").First(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))[15..].Trim();
                if (answer.Count >= end + 4 + int.Parse(length)) return text.Split("\r\n")[0];
            }
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static async Task<bool> ClosedByServer(TcpClient connection)
    {
        var buffer = new byte[1];
        using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        try
        {
            return await connection.GetStream().ReadAsync(buffer, wait.Token) == 0;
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
}
