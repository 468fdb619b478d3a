using System.Globalization;

namespace Backend.Local;

/// Looks at the database file before it is opened for use. A file SQLite cannot read, or whose
/// quick check finds damage, is moved aside (with its journal files) under a dated name and
/// reported, so the players' data stays for recovery and is never overwritten by a fresh start.
internal static class DamagedDatabase
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];

    /// The path the damaged file was moved to, or null when the file is sound or absent.
    public static string? SetAsideIfDamaged(string path, DateTimeOffset now, Action<string>? report)
    {
        var problem = Problem(path);
        if (problem == null) return null;
        var aside = FreeName(path + ".damaged-" + now.UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        if (Directory.Exists(path)) Directory.Move(path, aside);
        else File.Move(path, aside);
        foreach (var suffix in CompanionSuffixes)
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        }
        report?.Invoke($"backend database {path} is damaged ({problem}); kept as {aside}, starting a fresh one");
        return aside;
    }

    private static string? Problem(string path)
    {
        if (Directory.Exists(path)) return "a directory stands in its place";
        if (!File.Exists(path)) return null;
        // A database this backend made has its header from the first open on; an empty file holds nothing.
        if (new FileInfo(path).Length == 0) return "the file is empty";
        try
        {
            // Read-only: looking must not checkpoint a journal into a damaged file.
            using var connection = SqliteDb.Open(path, SqliteMode.ReadOnly);
            var check = new SqlSession(connection);
            try
            {
                var first = check.Scalar("PRAGMA quick_check") as string;
                return first == "ok" ? null : "quick check: " + OneLine(first);
            }
            finally
            {
                check.Dispose();
            }
        }
        catch (Exception e) when (SqliteError.Code(e) is SqliteCorrupt or SqliteNotADatabase)
        {
            return SqliteError.Code(e) == SqliteNotADatabase ? "not a database" : "malformed";
        }
    }

    // The check's own report spans lines; the operator gets the gist in one.
    private static string OneLine(string? text)
    {
        var parts = (text ?? "no answer").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(part => !part.StartsWith("***", StringComparison.Ordinal));
        var line = string.Join("; ", parts);
        return line.Length <= 160 ? line : line[..160] + "...";
    }

    private static string FreeName(string name)
    {
        var candidate = name;
        for (var n = 2; Exists(candidate); n++) candidate = name + "-" + n.ToString(CultureInfo.InvariantCulture);
        return candidate;
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);
}
