using System.Net;
using System.Net.Sockets;
using BackendServerChecks;

namespace Host.Tests;

/// The stand-alone backend-server started the wrong way: each mistake is one line that names the
/// file, port or folder, and the exit code 1; asking for help is the usage and 0.
public sealed class BackendServerMistakesTests
{
    private static readonly string Server = Path.Combine(AppContext.BaseDirectory, "BackendServer.dll");
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public static TheoryData<string> Mistakes => [.. ServerMistakes.All];

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_is_one_line_naming_what_is_wrong_and_exit_code_1(string mistake)
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        using var made = ServerMistakes.Make(mistake, ((IPEndPoint)listener.LocalEndpoint).Port);

        var (code, output, problems) = ServerMistakes.Run(Server, made.Args, Limit);

        Assert.Equal(1, code);
        Assert.DoesNotContain(output, l => l.StartsWith("Backend listening", StringComparison.Ordinal));
        var line = Assert.Single(problems);
        Assert.StartsWith("backend-server: ", line);
        Assert.Contains(made.Named, line);
    }

    /// As any argument the server does not take: the problem in one line, the usage after it, exit 2.
    [Theory]
    [InlineData("--port 70000", "70000")]
    [InlineData("--port -1", "-1")]
    [InlineData("--port abc", "abc")]
    [InlineData("--port", "--port")]
    [InlineData("--port 0 --data", "--data")]
    [InlineData("--data --port 0", "--data")]
    [InlineData("--port 0 --seed-file", "--seed-file")]
    public void A_bad_value_is_one_line_naming_it_and_what_is_wrong_then_the_usage_and_exit_code_2(string args, string named)
    {
        var (code, output, problems) = ServerMistakes.Run(Server, args.Split(' '), Limit);

        Assert.Equal(2, code);
        Assert.Empty(output);
        Assert.Equal(2, problems.Count);
        Assert.StartsWith("backend-server: ", problems[0]);
        Assert.Contains(named, problems[0]);
        Assert.DoesNotContain("unexpected argument", problems[0]);
        Assert.StartsWith("usage: backend-server --port N", problems[1]);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Asking_for_help_prints_the_usage_and_exits_0(string ask)
    {
        var (code, output, problems) = ServerMistakes.Run(Server, [ask], Limit);

        Assert.Equal(0, code);
        Assert.StartsWith("usage: backend-server --port N", Assert.Single(output));
        Assert.Empty(problems);
    }
}
