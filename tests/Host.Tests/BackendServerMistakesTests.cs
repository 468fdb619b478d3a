using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.Versioning;
using Platform.Backend.Local;

namespace Host.Tests;

/// The stand-alone backend-server started the wrong way: each mistake is one line that names the
/// file, port or folder, and the exit code 1; asking for help is the usage and 0.
[UnsupportedOSPlatform("windows")]
public sealed class BackendServerMistakesTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("backend-server-mistakes-").FullName;
    private readonly List<string> _unwritable = [];

    public void Dispose()
    {
        foreach (var path in _unwritable) MakeWritable(path);
        Directory.Delete(_root, recursive: true);
    }

    public static TheoryData<string> Mistakes =>
    [
        "missing title settings", "misspelt title settings", "missing seed file", "port in use", "data names a file",
        "log is a folder", "shared memory is a folder", "folder cannot be written", "database cannot be written",
        "another title's folder",
    ];

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_is_one_line_naming_what_is_wrong_and_exit_code_1(string mistake)
    {
        var data = Path.Combine(_root, "data");
        var database = Path.Combine(data, "backend.db");
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        string[] args = ["--data", data];
        var port = "0";
        string named;
        switch (mistake)
        {
            case "missing title settings":
                named = Path.Combine(_root, "TitleSetings.json");
                args = [.. args, "--title-settings", named];
                break;
            case "misspelt title settings":
                named = Path.Combine(_root, "TitleSettings.json");
                File.WriteAllText(named, """{ "AllowClientToPostPlayerStatistic": true }""");
                args = [.. args, "--title-settings", named];
                break;
            case "missing seed file":
                named = Path.Combine(_root, "TitleDat.json");
                args = [.. args, "--seed-file", named];
                break;
            case "port in use":
                listener.Start();
                named = port = ((IPEndPoint)listener.LocalEndpoint).Port.ToString();
                break;
            case "data names a file":
                named = data;
                File.WriteAllText(data, "");
                break;
            case "log is a folder":
            case "shared memory is a folder":
                named = database + (mistake == "log is a folder" ? "-wal" : "-shm");
                Directory.CreateDirectory(named);
                break;
            case "folder cannot be written":
                named = data;
                Directory.CreateDirectory(data);
                MakeUnwritable(data);
                break;
            case "database cannot be written":
                named = database;
                new LocalBackend(new LocalBackendOptions { DataDirectory = data, TitleId = "7F2A1" }).Dispose();
                MakeUnwritable(database);
                break;
            default:
                named = "7F2A1";
                new LocalBackend(new LocalBackendOptions { DataDirectory = data, TitleId = "7F2A1" }).Dispose();
                args = [.. args, "--title", "OTHER1"];
                break;
        }
        Expect(Run(["--port", port, .. args]), named);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Asking_for_help_prints_the_usage_and_exits_0(string ask)
    {
        var (code, output, problems) = Run([ask]);

        Assert.Equal(0, code);
        Assert.StartsWith("usage: backend-server --port N", Assert.Single(output));
        Assert.Empty(problems);
    }

    private static void Expect((int Code, List<string> Output, List<string> Problems) run, string named)
    {
        Assert.Equal(1, run.Code);
        Assert.DoesNotContain(run.Output, l => l.StartsWith("Backend listening", StringComparison.Ordinal));
        var line = Assert.Single(run.Problems);
        Assert.StartsWith("backend-server: ", line);
        Assert.Contains(named, line);
    }

    /// The exit code and the lines written to each output.
    private (int Code, List<string> Output, List<string> Problems) Run(string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = _root,
        };
        foreach (var arg in args.Prepend(Path.Combine(AppContext.BaseDirectory, "BackendServer.dll"))) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var problems = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("backend-server kept running: " + output.Result);
        }
        static List<string> Lines(string text) => [.. text.Split('\n', StringSplitOptions.RemoveEmptyEntries)];
        return (process.ExitCode, Lines(output.Result), Lines(problems.Result));
    }

    // Root writes past file modes, so for root the file is made immutable instead.
    private void MakeUnwritable(string path)
    {
        _unwritable.Add(path);
        if (Environment.IsPrivilegedProcess) Chattr("+i", path);
        else File.SetUnixFileMode(path, Directory.Exists(path) ? UnixFileMode.UserRead | UnixFileMode.UserExecute : UnixFileMode.UserRead);
    }

    private static void MakeWritable(string path)
    {
        if (Environment.IsPrivilegedProcess) Chattr("-i", path);
        else File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static void Chattr(string change, string path)
    {
        using var chattr = Process.Start("chattr", [change, path]);
        chattr.WaitForExit();
        Assert.True(chattr.ExitCode == 0, $"chattr {change} {path} failed");
    }
}
