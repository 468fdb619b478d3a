using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Host.Tests;

/// The main job running in a process of its own, its lines read as they come, so a test can stop
/// it at a moment of its choosing the way an operator or the system would.
internal sealed class RunningHost : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(5);

    private const int SigStop = 19;
    private const int SigCont = 18;
    private const int NoSuchProcess = 3;

    private readonly Process _process;
    private readonly BlockingCollection<string> _incoming = new();
    private readonly List<string> _lines = new();
    private readonly Task<string> _errors;
    private readonly Thread _reader;
    private readonly bool _held;

    private RunningHost(Process process, Func<string, bool>? stopAt, string? holdAt = null)
    {
        _process = process;
        _held = holdAt != null;
        // A thread of its own, not the pool's: a line is read the moment it comes, however busy
        // the pool is with the other tests' waits.
        _reader = new Thread(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                if (stopAt != null && stopAt(line))
                {
                    stopAt = null;
                    if (holdAt == null) Signal(SigStop);
                }
                else if (holdAt != null && line.StartsWith(holdAt, StringComparison.Ordinal))
                {
                    Continue();
                }
                _incoming.Add(line);
            }
            _incoming.CompleteAdding();
        }) { IsBackground = true, Name = "host output" };
        _reader.Start();
        _errors = _process.StandardError.ReadToEndAsync();
    }

    public static RunningHost Start(params string[] args) => new(Process.Start(HostProcess.StartInfo(args))!, null);

    /// The run is stopped (SIGSTOP) as its first line that matches is read, a few frames after it
    /// was written, until Continue: whatever a test does meanwhile, however long it takes, costs
    /// the run none of its frames.
    public static RunningHost StartStoppingAt(Func<string, bool> stopAt, params string[] args) =>
        new(Process.Start(HostProcess.StartInfo(args))!, stopAt);

    /// The run waits after each line that starts with holdAt until it is let go: at once, but for
    /// the first line keepHeld matches (one that starts with holdAt), where it waits until Continue
    /// or a stop signal. The run itself waits, so however late the test reads that line, the run
    /// is still where the line was written.
    public static RunningHost StartHeldAt(string holdAt, Func<string, bool> keepHeld, params string[] args)
    {
        var start = HostProcess.StartInfo(args);
        start.RedirectStandardInput = true;
        start.Environment[HeldOutput.Variable] = holdAt;
        return new(Process.Start(start)!, keepHeld, holdAt: holdAt);
    }

    /// Lets a stopped or held run go on; one that ended meanwhile has nothing to go on with.
    public void Continue()
    {
        if (_held)
        {
            // The reader lets go of the lines it does not keep, the test of the one kept.
            lock (_process)
            {
                try
                {
                    _process.StandardInput.WriteLine();
                    _process.StandardInput.Flush();
                }
                catch (IOException)
                {
                }
            }
            return;
        }
        if (kill(_process.Id, SigCont) != 0 && Marshal.GetLastPInvokeError() != NoSuchProcess)
            throw new InvalidOperationException("kill failed: " + Marshal.GetLastPInvokeError());
    }

    /// Reads lines until one matches; false when the run ended first.
    public bool WaitFor(Func<string, bool> match)
    {
        var end = DateTime.UtcNow + Limit;
        while (DateTime.UtcNow < end)
        {
            if (!_incoming.TryTake(out var line, TimeSpan.FromSeconds(1)))
            {
                if (_incoming.IsCompleted) return false;
                continue;
            }
            _lines.Add(line);
            if (match(line)) return true;
        }
        return false;
    }

    /// Sends a POSIX signal (SIGKILL kills at once).
    public void Signal(int signal) => Signal(_process, signal);

    public static void Signal(Process process, int signal)
    {
        if (kill(process.Id, signal) != 0) throw new InvalidOperationException("kill failed: " + Marshal.GetLastPInvokeError());
    }

    /// Waits for the end of the run and answers its exit code, every line it wrote and its problems.
    public (int Exit, IReadOnlyList<string> Lines, string Problems) Finish()
    {
        if (!_process.WaitForExit(Limit))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail("The main job did not end within " + Limit + ".");
        }
        _process.WaitForExit();
        while (WaitFor(_ => false))
        {
        }
        return (_process.ExitCode, _lines, _errors.Result);
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        // The reader ends at the end of the output, which the kill brings.
        _reader.Join();
        _process.Dispose();
        _incoming.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
}
