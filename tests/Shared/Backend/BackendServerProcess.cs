using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace TestSupport;

/// The stand-alone backend-server in a process of its own, started as from the command line from
/// the assembly built beside the tests.
internal sealed partial class BackendServerProcess : IDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);
    private const int SigTerm = 15;

    private readonly Process _process;
    private readonly List<string> _output = [];
    private readonly Task<string> _problems;
    private bool _disposed;

    private BackendServerProcess(Process process, Uri address)
    {
        _process = process;
        BaseAddress = address;
        _problems = process.StandardError.ReadToEndAsync();
    }

    public Uri BaseAddress { get; }

    public int Port => BaseAddress.Port;

    /// The lines written up to the listening line.
    public IReadOnlyList<string> Output => _output;

    [GeneratedRegex(@"^Backend listening on (http://127\.0\.0\.1:\d+/)")]
    private static partial Regex ListeningLine();

    /// Port 0 takes any free port.
    public static BackendServerProcess Start(string data, int port = 0, params string[] options) => Start(data, port, options, openFiles: null);

    /// Under an open-files limit (soft and hard) of its own, as a service manager would start it.
    public static BackendServerProcess StartWithOpenFiles(string data, int openFiles) => Start(data, 0, [], openFiles);

    /// The program of a published folder, started from another folder, on any free port.
    public static BackendServerProcess StartProgram(string program, string data, string workingDirectory)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory,
        };
        foreach (var arg in new[] { "--port", "0", "--data", data }) start.ArgumentList.Add(arg);
        return Started(Process.Start(start)!);
    }

    private static BackendServerProcess Start(string data, int port, string[] options, int? openFiles)
    {
        var server = Path.Combine(AppContext.BaseDirectory, "BackendServer.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(openFiles == null ? dotnet : "bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (openFiles != null)
        {
            foreach (var arg in new[] { "-c", $"ulimit -n {openFiles} && exec \"$0\" \"$@\"", dotnet }) start.ArgumentList.Add(arg);
        }
        foreach (var arg in new[] { server, "--port", port.ToString(), "--data", data }.Concat(options)) start.ArgumentList.Add(arg);
        return Started(Process.Start(start)!);
    }

    private static BackendServerProcess Started(Process process)
    {
        var lines = new List<string>();
        var listening = new TaskCompletionSource<Uri?>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Read to the end, so the server never blocks on a full pipe.
        _ = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                lock (lines) lines.Add(line);
                if (ListeningLine().Match(line) is { Success: true } match) listening.TrySetResult(new Uri(match.Groups[1].Value));
            }
            listening.TrySetResult(null);
        });
        if (!listening.Task.Wait(StartLimit) || listening.Task.Result is not { } address)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            lock (lines) Assert.Fail("backend-server did not start: " + string.Join("\n", lines) + "\n" + process.StandardError.ReadToEnd());
            throw new UnreachableException();
        }
        var started = new BackendServerProcess(process, address);
        lock (lines) started._output.AddRange(lines);
        return started;
    }

    /// Ends the process at once, as a crash or a kill would.
    public void Stop()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    /// Stops it as an operator or a service manager does (SIGTERM) and answers its exit status.
    public int Terminate()
    {
        if (kill(_process.Id, SigTerm) != 0) throw new InvalidOperationException("kill failed: " + Marshal.GetLastPInvokeError());
        if (!_process.WaitForExit(StartLimit))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail("backend-server did not stop within " + StartLimit + " of SIGTERM");
        }
        return _process.ExitCode;
    }

    public bool Running => !_process.HasExited;

    /// What the process wrote as problems; only once it has ended.
    public string Problems => _process.HasExited ? _problems.Result : "";

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Stop();
        _process.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
