/*
 * Starts a host and a backend-server on the same database folder, once in each order, and checks
 * that the second is turned away while the first keeps working. The host runs as a process on a
 * data folder, and the server is pointed at the backend folder inside it. Each test ends by using
 * the first process again, by finishing its level or by logging in, so a refusal that disturbed it
 * would fail too.
 */
using BackendServerChecks;
using Platform.Backend.Client;
using Platform.Backend.Transport;

namespace Host.Tests;

/// The host's embedded backend and a backend-server given the same database: whichever starts
/// second ends at once, in one line naming the database's folder, and exit 1; the first plays or
/// serves on.
public sealed class OneBackendPerDatabaseTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    private readonly string _data = Directory.CreateTempSubdirectory("one-backend-").FullName;

    /// <summary>
    /// The host is given only its data folder, so this must stay the subfolder where its embedded
    /// backend keeps its database; otherwise the two would not compete.
    /// </summary>
    private string Database => Path.Combine(_data, "backend");

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void A_server_on_the_database_of_a_running_host_is_refused()
    {
        // Holding the run at its first state line keeps it alive while the server tries to start;
        // a one-level run could otherwise end first and release the folder.
        using var host = RunningHost.StartHeldAt("state: ", l => l.StartsWith("state: ", StringComparison.Ordinal),
            "play", "--data", _data, "--seed", "2", "--levels", "1");
        Assert.True(host.WaitFor(l => l.StartsWith("state: ", StringComparison.Ordinal)), "The run never started.");

        var (code, output, problems) = ServerMistakes.Run(Path.Combine(AppContext.BaseDirectory, "BackendServer.dll"),
            ["--port", "0", "--data", Database], Limit);

        Assert.Equal(1, code);
        Assert.DoesNotContain(output, l => l.StartsWith("Backend listening", StringComparison.Ordinal));
        Assert.StartsWith($"backend-server: backend data folder {Database} is held by another backend", Assert.Single(problems));
        // The held run has to be let go before Finish can see it play its level to the tally.
        host.Continue();
        var (exit, lines, _) = host.Finish();
        Assert.Equal(0, exit);
        Assert.Equal(1, TallyLine.Of(lines[^1]).Played);
    }

    [Fact]
    public async Task A_host_on_the_database_of_a_running_server_is_refused()
    {
        using var server = BackendServerProcess.Start(Database);

        var (exit, lines, problems) = HostProcess.Play(_data, "--seed", "2", "--levels", "1");

        Assert.Equal(1, exit);
        // The refusal comes before the state line, so nothing reaches standard output.
        Assert.Empty(lines);
        Assert.StartsWith($"backend data folder {Database} is held by another backend",
            Assert.Single(problems.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        // A login that succeeds now shows the server still answers after the host was refused.
        using var http = new HttpTransport();
        var client = new BackendClient(http, new BackendClientSettings { TitleId = "7F2A1", ServerUrl = server.BaseAddress.ToString() });
        Assert.Null((await BackendCalls.Login(client, "device")).Error);
    }
}
