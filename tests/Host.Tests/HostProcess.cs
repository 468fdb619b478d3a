using System.Diagnostics;
using Engine;

namespace Host.Tests;

/// The main job in a process of its own, as it is run from the command line: each run starts from
/// fresh process-wide state, and only the data folder carries over.
internal static class HostProcess
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(10);

    public static (int Exit, string[] Lines, string Problems) Play(string data, params string[] options) =>
        Run(["play", "--data", data, .. options]);

    /// The host with these arguments, to its end.
    public static (int Exit, string[] Lines, string Problems) Run(params string[] args) => RunFrom(typeof(GameHost).Assembly.Location, args);

    /// The main job with no file of its own allowed past the size limit, as on a disk that has
    /// filled up: each write beyond it fails (EFBIG) instead of ending the process.
    public static (int Exit, string[] Lines, string Problems) PlayWithFileSizeLimit(string data, int kilobytes, params string[] options) =>
        RunWithFileSizeLimit(kilobytes, ["play", "--data", data, .. options]);

    /// The host with these arguments and no file of its own allowed past the size limit.
    public static (int Exit, string[] Lines, string Problems) RunWithFileSizeLimit(int kilobytes, params string[] args) =>
        RunWithFileSizeLimit(kilobytes, new Dictionary<string, string>(), args);

    /// The same with these variables set in its environment.
    public static (int Exit, string[] Lines, string Problems) RunWithFileSizeLimit(int kilobytes, IReadOnlyDictionary<string, string> environment,
        params string[] args)
    {
        var plain = StartInfo(args);
        var limited = new ProcessStartInfo("bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = plain.WorkingDirectory,
        };
        // The run starts with every signal at its default but this one, which a full disk would send.
        plain.ArgumentList.Insert(1, "--ignore-signal=XFSZ");
        foreach (var arg in new[] { "-c", $"ulimit -f {kilobytes}; exec \"$@\"", "bash", plain.FileName }.Concat(plain.ArgumentList))
            limited.ArgumentList.Add(arg);
        // The runtime keeps its code in a double-mapped file that the limit would stop.
        limited.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        foreach (var (name, value) in environment) limited.Environment[name] = value;
        return Finish(limited);
    }

    /// The host of another build output folder (a copy whose files a test changed), to its end.
    public static (int Exit, string[] Lines, string Problems) RunFrom(string host, params string[] args) => Finish(StartInfo(args, host));

    /// The host with these arguments and these changes to its environment (null removes a variable), to its end.
    public static (int Exit, string[] Lines, string Problems) RunWith(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var start = StartInfo(args);
        foreach (var (name, value) in environment)
        {
            if (value == null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        return Finish(start);
    }

    private static (int Exit, string[] Lines, string Problems) Finish(ProcessStartInfo start)
    {
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var problems = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The main job did not end within " + Limit + ".");
        }
        return (process.ExitCode, output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries), problems.Result);
    }

    public static ProcessStartInfo StartInfo(IEnumerable<string> args, string? host = null)
    {
        host ??= typeof(GameHost).Assembly.Location;
        // Every signal at its default, whatever this process ignores: a test run started in the
        // background of a script ignores SIGINT, and the run would inherit that.
        var start = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(host)!,
        };
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        foreach (var arg in new[] { "--default-signal", dotnet, host }.Concat(args)) start.ArgumentList.Add(arg);
        return start;
    }

    /// An integer of the game's state as the run left it in the data folder.
    public static int Stored(string data, string key, int missing = -1) =>
        new FilePreferenceStore(Path.Combine(data, World.PreferencesFileName)).GetInt(key, missing);

    /// Whether the run left a value under the key in the data folder's preferences.
    public static bool HasStored(string data, string key) =>
        new FilePreferenceStore(Path.Combine(data, World.PreferencesFileName)).HasKey(key);

    /// A text of the run's device records in the data folder.
    public static string StoredText(string data, string key) =>
        new FilePreferenceStore(Path.Combine(data, World.PreferencesFileName)).GetString(key);
}
