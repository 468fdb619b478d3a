namespace Backend.Local;

// Whether the store takes writes, for an operator's health probe: a write of its own committed
// through the writer, after the files are looked at, and the reason in a few words when it cannot.
internal sealed partial class SqliteStore
{
    private const int SqliteFull = 13;
    private const int NoSpace = 28;
    // Less room than this on the database's disk is a full disk: a commit appends a few pages to the
    // log, and a checkpoint grows the database by what the log holds.
    private const long MinFreeBytes = 64 * 1024;

    /// Test seam: the bytes free on the disk of the file at a path.
    internal Func<string, long> FreeBytes { get; set; } = path => new DriveInfo(Path.GetDirectoryName(Path.GetFullPath(path))!).AvailableFreeSpace;

    /// Null while a write commits; else why none can, in words that name no file and no fault:
    /// the disk is full, the database was removed, its log was lost, it cannot be written.
    public string? WriteProblem()
    {
        if (_disposed) return ShuttingDown;
        if (_path != null)
        {
            if (!File.Exists(_path)) return "the database was removed";
            if (Full()) return Filled;
        }
        try
        {
            Write(db => db.Execute("INSERT OR REPLACE INTO meta (key, value) VALUES ('health', @t)", ("@t", DateTime.UtcNow.Ticks)));
        }
        catch (ObjectDisposedException)
        {
            return ShuttingDown;
        }
        catch (Exception e) when (SqliteError.Code(e) == SqliteFull || e is IOException { HResult: NoSpace } || (_path != null && Full()))
        {
            return Filled;
        }
        catch (Exception e) when (SqliteError.Code(e) != null || e is IOException or InvalidOperationException)
        {
            return "the database cannot be written";
        }
        // A commit starts a lost log anew when it can; one it could not is lost still.
        if (_path != null && _logWritten && LogLost()) return "the database's log was lost";
        return null;
    }

    private const string ShuttingDown = "the backend is shutting down";
    private const string Filled = "the disk is full";

    private bool Full()
    {
        try
        {
            return FreeBytes(_path!) < MinFreeBytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }
}
