using System.Diagnostics;

namespace Host.Tests;

/// `dotnet publish` of the server and of the host as an operator types it: each published folder
/// runs by itself, started from anywhere, and the two play together.
public sealed class PublishedProgramsTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(5);

    private readonly string _root = Directory.CreateTempSubdirectory("published-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void The_published_server_and_host_run_from_their_own_folders_and_play_together()
    {
        var serverFolder = Publish("backend-server/BackendServer.csproj", "server");
        var hostFolder = Publish("host/Host.csproj", "host");
        Assert.Empty(AssemblyLayersTests.ClientFiles(serverFolder));

        using var server = BackendServerProcess.StartProgram(Path.Combine(serverFolder, "BackendServer"), Path.Combine(_root, "backend"), _root);
        Assert.Contains($"Title data seeded from {Path.Combine(serverFolder, "TitleData.json")}", server.Output);
        var (exit, lines, problems) = Run(Path.Combine(hostFolder, "Host"),
            "play", "--data", Path.Combine(_root, "device"), "--seed", "1", "--levels", "1", "--backend", server.BaseAddress.ToString());

        Assert.True(exit == 0, problems);
        Assert.Equal(1, TallyLine.Of(lines[^1]).Played);
        Assert.Equal(0, server.Terminate());
    }

    /// The project's publish into a folder of its own, from the build the tests run on.
    private string Publish(string project, string name)
    {
        var folder = Path.Combine(_root, name);
        var (exit, lines, problems) = Run(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
            "publish", Path.Combine(Repository.Root, project), "-c", Repository.Configuration, "--no-build", "-o", folder);
        Assert.True(exit == 0, string.Join("\n", lines) + problems);
        return folder;
    }

    // From the test's own folder, with every signal at its default.
    private (int Exit, string[] Lines, string Problems) Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = _root,
        };
        foreach (var arg in new[] { "--default-signal", program }.Concat(args)) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var problems = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{program} did not end within {Limit}.");
        }
        return (process.ExitCode, output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries), problems.Result);
    }
}
