using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Bench;

/// The stand-alone backend server as a process of its own, on a fixed port and data folder, so it
/// can be killed outright and started again where it was (the reliability run), or just measured
/// (backend-load).
internal sealed class ServerProcess : IDisposable
{
    private readonly string _data;
    private readonly string? _seedFile;
    private Process? _process;

    private readonly string _dll;

    /// dll: the server's build to run; null for the one beside this program. port: null for a free one.
    public ServerProcess(string data, string? seedFile, string? dll = null, int? port = null)
    {
        _dll = Dll(dll);
        _data = data;
        _seedFile = seedFile;
        Port = port ?? FreePort();
        Address = new Uri($"http://127.0.0.1:{Port}/");
    }

    /// The server's build to run: the one given, else the one beside this program.
    public static string Dll(string? dll) => dll ?? Path.Combine(AppContext.BaseDirectory, "BackendServer.dll");

    public int Port { get; }

    /// The open-files limit (soft and hard) the server starts under; null for this program's own.
    public int? OpenFiles { get; init; }

    /// Variables set in the server's environment, such as the runtime's heap limit.
    public Dictionary<string, string> Environment { get; } = [];

    /// The exit code of the run that ended by itself, not by Kill; null while running or killed.
    public int? ExitCode { get; private set; }

    public Uri Address { get; }

    /// What the server wrote to its error output, over all its runs.
    public List<string> Problems { get; } = [];

    public bool Running
    {
        get
        {
            if (_process is not { HasExited: true } ended) return _process != null;
            ExitCode ??= ended.ExitCode;
            return false;
        }
    }

    /// The memory the running server holds (its resident set), in bytes.
    public long Memory
    {
        get
        {
            var process = _process ?? throw new InvalidOperationException("the server is not running");
            process.Refresh();
            return process.WorkingSet64;
        }
    }

    /// The processor time the running server has used so far, over all its threads.
    public TimeSpan ProcessorTime
    {
        get
        {
            var process = _process ?? throw new InvalidOperationException("the server is not running");
            process.Refresh();
            return process.TotalProcessorTime;
        }
    }

    public void Start()
    {
        var dotnet = System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(OpenFiles == null ? dotnet : "bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (OpenFiles != null)
        {
            foreach (var arg in new[] { "-c", $"ulimit -n {OpenFiles} && exec \"$0\" \"$@\"", dotnet }) start.ArgumentList.Add(arg);
        }
        foreach (var (name, value) in Environment) start.Environment[name] = value;
        foreach (var arg in new[] { _dll, "--port", Port.ToString(), "--data", _data }) start.ArgumentList.Add(arg);
        if (_seedFile != null)
        {
            start.ArgumentList.Add("--seed-file");
            start.ArgumentList.Add(_seedFile);
        }
        var process = Process.Start(start)!;
        var ready = new TaskCompletionSource();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.StartsWith("Backend listening on", StringComparison.Ordinal) == true) ready.TrySetResult();
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (Problems) Problems.Add(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!ready.Task.Wait(TimeSpan.FromSeconds(60)))
        {
            process.Kill();
            throw new InvalidOperationException("the backend server did not start: " + string.Join(" | ", Problems));
        }
        _process = process;
        ExitCode = null;
    }

    /// SIGKILL: no shutdown, no flush, nothing the process could still do.
    public void Kill()
    {
        if (_process == null) return;
        _process.Kill();
        _process.WaitForExit();
        _process.Dispose();
        _process = null;
    }

    public void Dispose() => Kill();

    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
