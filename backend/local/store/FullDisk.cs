namespace Backend.Local;

/// A disk that has filled up shows to SQLite as a full database, or as a plain I/O error when the
/// log's shared memory cannot grow; the folder's free space tells the second apart.
internal static class FullDisk
{
    private const int SqliteIoError = 10;
    private const int SqliteFull = 13;
    // Less than a log's shared memory and a few pages of the log: nothing SQLite needs fits.
    private const long Room = 1024 * 1024;

    /// The database's error told as a full disk, or null when it is something else. freeBytes: the
    /// space left to an unprivileged writer on the folder's disk, null when it cannot be known.
    public static string? Explain(Exception error, string folder, Func<string, long?>? freeBytes = null)
    {
        if (SqliteError.Code(error) is not { } failure) return null;
        var code = failure & 0xFF;
        var full = code == SqliteFull || (code == SqliteIoError && (freeBytes ?? FreeBytes)(folder) < Room);
        return full ? $"the disk is full ({DataFolder.OneLine(error.Message)})" : null;
    }

    private static long? FreeBytes(string folder)
    {
        try
        {
            return new DriveInfo(folder).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
