using System.Diagnostics;

namespace Bench;

/// Programs of the bench run as processes of their own, started the way this one was: through
/// their own launcher, or by `dotnet` with the assembly.
internal static class ChildProcess
{
    /// This program again, with these arguments.
    public static ProcessStartInfo Self(params string[] args) => Start("Bench", args);

    /// A program built beside this one.
    public static ProcessStartInfo Start(string name, params string[] args) => StartIn(AppContext.BaseDirectory, name, args);

    /// A program of the build in folder (this one's, or another build's output folder).
    public static ProcessStartInfo StartIn(string folder, string name, params string[] args)
    {
        var self = Environment.ProcessPath!;
        var launcher = Path.GetFileNameWithoutExtension(self) == "dotnet";
        var program = launcher ? self : Path.Combine(folder, name + Path.GetExtension(self));
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, UseShellExecute = false };
        if (launcher) start.ArgumentList.Add(Path.Combine(folder, name + ".dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        return start;
    }

    /// What the process wrote, line by line, once it has exited; a failure throws.
    public static string[] Lines(ProcessStartInfo start) => TimedLines(start).Lines;

    /// What the process wrote, line by line, once it has exited, and the wall time from just before
    /// its start to its first line (its exit not included); a failure throws.
    public static (double FirstLineMs, string[] Lines) TimedLines(ProcessStartInfo start)
    {
        var (firstLineMs, _, lines) = Timed(start);
        return (firstLineMs, lines);
    }

    /// The same with the wall time from just before its start to its exit.
    public static (double FirstLineMs, double ExitMs, string[] Lines) Timed(ProcessStartInfo start)
    {
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var first = process.StandardOutput.ReadLine();
        var firstLineMs = clock.Elapsed.TotalMilliseconds;
        var lines = (first + "\n" + process.StandardOutput.ReadToEnd()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        process.WaitForExit();
        var exitMs = clock.Elapsed.TotalMilliseconds;
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(start.FileName)} {string.Join(' ', start.ArgumentList)} failed: {string.Join(" / ", lines)}");
        return (firstLineMs, exitMs, lines);
    }
}
