/*
 * Builds a temporary folder holding one broken server setup, and runs a server process over it to
 * collect its exit code and output lines. A caller passes a name from All to Make, hands the Args
 * of the Made it gets to Run, and disposes the Made only once that run has ended. Make takes write
 * access away as its last step, when its own files are in place, and Dispose gives it back before
 * deleting the folder.
 */
using System.Diagnostics;
using Backend.Local;
using Wire.Files;

namespace BackendServerChecks;

/// The wrong ways an operator starts the backend-server, each set up in a folder of its own, and
/// the server run to its end. Shared by the reliability run and the server's tests (linked into both).
internal static class ServerMistakes
{
    /// <summary>
    /// The prepared databases are created for this title, so a start with any other --title meets a
    /// folder that belongs to 7F2A1.
    /// </summary>
    public const string TitleId = "7F2A1";

    /// <summary>
    /// Each entry must equal a case label in Make letter for letter; a name without one throws
    /// ArgumentException there.
    /// </summary>
    public static readonly string[] All =
    [
        "missing title settings", "misspelt title settings", "missing seed file", "port in use", "data names a file",
        "log is a folder", "shared memory is a folder", "log is a link", "shared memory is a link", "log cannot be opened",
        "shared memory cannot be opened", "folder cannot be written", "database cannot be written", "another title's folder",
        "folder held by another server",
    ];

    /// One mistake made: the server's arguments, what its one line must name, and the folder it
    /// was made in (removed on dispose, writable again and let go first).
    public sealed class Made : IDisposable
    {
        private readonly string _root;
        /// <summary>
        /// Null when the mistake took no write access away, so Dispose has nothing to give back.
        /// </summary>
        private readonly string? _unwritable;
        private readonly IDisposable? _held;

        internal Made(string root, string[] args, string named, string? unwritable, IDisposable? held)
        {
            _root = root;
            Args = args;
            Named = named;
            _unwritable = unwritable;
            _held = held;
        }

        public string[] Args { get; }

        public string Named { get; }

        public void Dispose()
        {
            // The order matters: a read-only folder refuses the removal of its entries and an
            // immutable file cannot be deleted, so access comes back before the recursive delete.
            _held?.Dispose();
            if (_unwritable != null) Unwritable(_unwritable, false);
            Directory.Delete(_root, recursive: true);
        }
    }

    /// portInUse: a port something listens on.
    public static Made Make(string mistake, int portInUse)
    {
        var root = Directory.CreateTempSubdirectory("operator-mistake-").FullName;
        // Only root exists so far. The data folder and the database are mere paths until a case
        // creates them.
        var data = Path.Combine(root, "data");
        var database = Path.Combine(data, "backend.db");
        string[] args = ["--data", data];
        // Port 0 conventionally asks the system for a free port, so the other mistakes do not
        // depend on which ports are taken.
        var port = "0";
        string named;
        string? unwritable = null;
        IDisposable? held = null;
        switch (mistake)
        {
            case "missing title settings":
                named = Path.Combine(root, "TitleSetings.json");
                args = [.. args, "--title-settings", named];
                break;
            case "misspelt title settings":
                named = Path.Combine(root, "TitleSettings.json");
                // The path is right and the JSON is well formed, which leaves the member name as
                // the only thing wrong.
                File.WriteAllText(named, """{ "AllowClientToPostPlayerStatistic": true }""");
                args = [.. args, "--title-settings", named];
                break;
            case "missing seed file":
                named = Path.Combine(root, "TitleDat.json");
                args = [.. args, "--seed-file", named];
                break;
            case "port in use":
                named = port = portInUse.ToString();
                break;
            case "data names a file":
                named = data;
                File.WriteAllText(data, "");
                break;
            case "log is a folder":
            case "shared memory is a folder":
                // SQLite keeps its write-ahead log and shared memory beside the database under
                // these suffixes, as in backend.db-wal. Creating a folder of that name also
                // creates data, its parent.
                named = database + (mistake == "log is a folder" ? "-wal" : "-shm");
                Directory.CreateDirectory(named);
                break;
            case "log is a link":
            case "shared memory is a link":
                named = database + (mistake == "log is a link" ? "-wal" : "-shm");
                // Opened and closed once so that the data folder exists: creating the link needs
                // its parent folder, and fails if the name is already taken.
                new LocalBackend(new LocalBackendOptions { DataDirectory = data, TitleId = TitleId }).Dispose();
                // The link's target lies outside data but inside root, so Dispose removes it with
                // the rest.
                File.WriteAllBytes(Path.Combine(root, "elsewhere"), []);
                File.CreateSymbolicLink(named, Path.Combine(root, "elsewhere"));
                break;
            case "log cannot be opened":
            case "shared memory cannot be opened":
                named = unwritable = database + (mistake == "log cannot be opened" ? "-wal" : "-shm");
                new LocalBackend(new LocalBackendOptions { DataDirectory = data, TitleId = TitleId }).Dispose();
                // The file has to exist before its access can be taken away after the switch.
                File.WriteAllBytes(named, []);
                break;
            case "folder cannot be written":
                named = unwritable = data;
                Directory.CreateDirectory(data);
                break;
            case "database cannot be written":
                named = unwritable = database;
                new LocalBackend(new LocalBackendOptions { DataDirectory = data, TitleId = TitleId }).Dispose();
                break;
            case "folder held by another server":
                named = data;
                new LocalBackend(new LocalBackendOptions { DataDirectory = data, TitleId = TitleId }).Dispose();
                // This process holds the lock until the Made is disposed, so the Made must outlive
                // the server's run. Null from TryTake means the setup itself failed, hence the
                // exception.
                held = FolderLock.TryTake(data) ?? throw new InvalidOperationException("the folder is held already");
                break;
            case "another title's folder":
                // The line must name the title the folder was made for, not the OTHER1 asked for
                // on the command line.
                named = TitleId;
                new LocalBackend(new LocalBackendOptions { DataDirectory = data, TitleId = TitleId }).Dispose();
                args = [.. args, "--title", "OTHER1"];
                break;
            default:
                throw new ArgumentException("no such mistake: " + mistake, nameof(mistake));
        }
        // Kept after the switch because the cases still write to these paths while they set the
        // mistake up.
        if (unwritable != null) Unwritable(unwritable, true);
        return new Made(root, ["--port", port, .. args], named, unwritable, held);
    }

    /// Runs the server with these arguments until it ends: its exit code and the lines it wrote to
    /// each output (an unending run is killed after the limit, code -1).
    public static (int Code, List<string> Output, List<string> Problems) Run(string dll, IEnumerable<string> args, TimeSpan limit)
    {
        // The dotnet command line sets DOTNET_HOST_PATH for processes it starts, so the server
        // runs on the same host; otherwise dotnet is looked up on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in args.Prepend(dll)) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both outputs are read from the start and side by side. A child that fills a pipe nobody
        // reads would block, and a proper exit would then look like an unending run.
        var output = process.StandardOutput.ReadToEndAsync();
        var problems = process.StandardError.ReadToEndAsync();
        // Remembered before the kill, because a killed process has an exit code too and the caller
        // must see -1 instead.
        var ended = process.WaitForExit(limit);
        if (!ended) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        // Blank lines are dropped, so "a\n\nb\n" gives two lines.
        static List<string> Lines(string text) => [.. text.Split('\n', StringSplitOptions.RemoveEmptyEntries)];
        return (ended ? process.ExitCode : -1, Lines(output.Result), Lines(problems.Result));
    }

    // Root writes past file modes, so for root the file is made immutable instead.
    private static void Unwritable(string path, bool on)
    {
        if (Environment.IsPrivilegedProcess)
        {
            // The immutable flag needs chattr and a file system that supports it; a non-zero exit
            // throws, so the server is not run over a setup that was never made.
            using var chattr = Process.Start("chattr", [on ? "+i" : "-i", path]);
            chattr.WaitForExit();
            if (chattr.ExitCode != 0) throw new InvalidOperationException($"chattr {(on ? "+i" : "-i")} {path} failed");
            return;
        }
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("file modes are Unix's");
        // A folder keeps execute so that it can still be entered and listed, while nothing can be
        // created in it. Giving access back sets read, write and execute for the owner, whatever
        // the mode was before.
        File.SetUnixFileMode(path, on
            ? Directory.Exists(path) ? UnixFileMode.UserRead | UnixFileMode.UserExecute : UnixFileMode.UserRead
            : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
