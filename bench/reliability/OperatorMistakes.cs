using System.Diagnostics;
using Platform.Backend.Local;

namespace Bench.Reliability;

/// The server started the wrong ways an operator starts it: each mistake must end it with exit
/// code 1 and one line that names the file, port or folder; asking for help prints the usage and
/// exits 0. The port in use is the running server's own.
internal static class OperatorMistakes
{
    public sealed record Outcome(string Mistake, bool Held, string Answer);

    private static readonly string[] Mistakes =
    [
        "missing title settings", "misspelt title settings", "missing seed file", "port in use", "data names a file",
        "log is a folder", "shared memory is a folder", "folder cannot be written", "database cannot be written",
        "another title's folder",
    ];

    public static List<Outcome> Run(string dll, int portInUse)
    {
        var outcomes = Mistakes.Select(mistake => Try(dll, mistake, portInUse)).ToList();
        var help = ServerProcess.RunToExit(dll, ["--help"], TimeSpan.FromSeconds(60));
        outcomes.Add(new Outcome("--help", help is { Code: 0, Problems: [] } && help.Output is [var usage] && usage.StartsWith("usage:"),
            $"exit {help.Code}: {string.Join(" | ", help.Output.Concat(help.Problems))}"));
        return outcomes;
    }

    private static Outcome Try(string dll, string mistake, int portInUse)
    {
        var root = Directory.CreateTempSubdirectory("operator-mistake-").FullName;
        string? unwritable = null;
        try
        {
            var data = Path.Combine(root, "data");
            var database = Path.Combine(data, "backend.db");
            string[] args = ["--data", data];
            var port = "0";
            string named;
            switch (mistake)
            {
                case "missing title settings":
                    named = Path.Combine(root, "TitleSetings.json");
                    args = [.. args, "--title-settings", named];
                    break;
                case "misspelt title settings":
                    named = Path.Combine(root, "TitleSettings.json");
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
                    named = database + (mistake == "log is a folder" ? "-wal" : "-shm");
                    Directory.CreateDirectory(named);
                    break;
                case "folder cannot be written":
                    named = unwritable = data;
                    Directory.CreateDirectory(data);
                    Unwritable(data, true);
                    break;
                case "database cannot be written":
                    named = unwritable = database;
                    new LocalBackend(new LocalBackendOptions { DataDirectory = data, TitleId = Wire.TitleId }).Dispose();
                    Unwritable(database, true);
                    break;
                default:
                    named = Wire.TitleId;
                    new LocalBackend(new LocalBackendOptions { DataDirectory = data, TitleId = Wire.TitleId }).Dispose();
                    args = [.. args, "--title", "OTHER1"];
                    break;
            }
            var (code, output, problems) = ServerProcess.RunToExit(dll, ["--port", port, .. args], TimeSpan.FromSeconds(60));
            var held = code == 1 && problems is [var line] && line.StartsWith("backend-server: ", StringComparison.Ordinal) && line.Contains(named)
                       && !output.Any(l => l.StartsWith("Backend listening", StringComparison.Ordinal));
            var answer = problems.Count == 0 ? "(nothing)" : problems.Count == 1 ? problems[0] : $"{problems[0]} ... ({problems.Count} lines)";
            return new Outcome(mistake, held, $"exit {code}: {answer}");
        }
        finally
        {
            if (unwritable != null) Unwritable(unwritable, false);
            Directory.Delete(root, recursive: true);
        }
    }

    // Root writes past file modes, so for root the file is made immutable instead.
    private static void Unwritable(string path, bool on)
    {
        if (Environment.IsPrivilegedProcess)
        {
            using var chattr = Process.Start("chattr", [on ? "+i" : "-i", path]);
            chattr.WaitForExit();
            return;
        }
        if (OperatingSystem.IsWindows()) return;
        var directory = Directory.Exists(path);
        File.SetUnixFileMode(path, on
            ? directory ? UnixFileMode.UserRead | UnixFileMode.UserExecute : UnixFileMode.UserRead
            : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
