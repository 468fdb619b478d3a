using Wire.Files;

namespace Backend.Local;

/// Opens the database in the data folder, first meeting the mistakes an operator makes with it: a
/// folder that is a file or cannot be written, a log or shared-memory file that is a folder, a link
/// or cannot be opened, a database that can be read but not written. Each is a
/// BackendStorageException whose one line names the folder or file, raised before anything is served.
internal static class DataFolder
{
    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    /// The store, and the folder held for it alone until the store has closed: whoever opens a
    /// database holds its folder, so a second backend (a server, or a host's embedded one) is
    /// refused before it looks at the database.
    public static SqliteStore Open(string folder, string path, DateTimeOffset now, Action<string>? report, out FolderLock held)
    {
        if (File.Exists(folder)) throw new BackendStorageException($"backend data folder {folder} is a file, not a folder");
        held = FolderLock.Take(folder, "backend data folder",
                   "another backend (a backend-server, or the embedded one of a host run); each backend needs a data folder of its own", out var problem)
               ?? throw new BackendStorageException(problem!);
        try
        {
            return Open(folder, path, now, report);
        }
        catch
        {
            held.Dispose();
            throw;
        }
    }

    private static SqliteStore Open(string folder, string path, DateTimeOffset now, Action<string>? report)
    {
        try
        {
            // The database's log and shared memory are made beside it as it is used.
            using (File.Create(Path.Combine(folder, $".write-check-{Path.GetRandomFileName()}"), 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var why = e is UnauthorizedAccessException ? "permission denied" : OneLine(e.Message);
            throw new BackendStorageException($"backend data folder {folder} cannot be written: {why}", e);
        }
        foreach (var suffix in Companions)
        {
            // SQLite opens no link beside a database, and says only that the database cannot be opened.
            if (new FileInfo(path + suffix).LinkTarget != null)
                throw new BackendStorageException($"backend database file {path + suffix} is a symbolic link, which SQLite does not open; put the file itself in its place or move the link out of the way");
            if (Directory.Exists(path + suffix))
                throw new BackendStorageException($"backend database file {path + suffix} is a folder; move it out of the way");
        }
        try
        {
            DamagedDatabase.SetAsideIfDamaged(path, now, report);
            var store = SqliteStore.OpenFile(path, report);
            try
            {
                store.CheckWritable();
            }
            catch
            {
                store.Dispose();
                throw;
            }
            return store;
        }
        catch (Exception e) when (SqliteError.Code(e) is { } code)
        {
            throw Unopenable(path)
                  ?? new BackendStorageException($"backend database {path} cannot be {(code == ReadOnly ? "written" : "used")}: {FullDisk.Explain(e, folder) ?? OneLine(e.Message)}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BackendStorageException($"backend database {path} cannot be used: {OneLine(e.Message)}", e);
        }
    }

    /// SQLite names the database when a file beside it cannot be opened: the file at fault, if it is one.
    /// Looked at only once SQLite has failed, so no connection of this store holds a lock on it.
    private static BackendStorageException? Unopenable(string path)
    {
        foreach (var suffix in Companions)
        {
            if (!File.Exists(path + suffix)) continue;
            try
            {
                using (File.Open(path + suffix, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite)) { }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                var why = e is UnauthorizedAccessException ? "permission denied" : OneLine(e.Message);
                return new BackendStorageException($"backend database file {path + suffix} cannot be read and written: {why}", e);
            }
        }
        return null;
    }

    private const int ReadOnly = 8;

    internal static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();
}
