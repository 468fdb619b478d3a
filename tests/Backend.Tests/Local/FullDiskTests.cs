using Backend.Local;
using Microsoft.Data.Sqlite;

namespace Backend.Tests.Local;

/// A disk that has filled up shows to SQLite as a full database, or as a plain I/O error when the
/// log's shared memory cannot grow: the folder's free space tells the operator which it is.
public sealed class FullDiskTests
{
    private const long Free = 64L * 1024 * 1024;

    [Theory]
    [InlineData(10, "disk I/O error", 0L, true)]
    [InlineData(10, "disk I/O error", 4096L, true)]
    [InlineData(10, "disk I/O error", Free, false)]
    [InlineData(13, "database or disk is full", Free, true)]
    [InlineData(14, "unable to open database file", 0L, false)]
    public void An_error_on_a_disk_without_room_is_told_as_a_full_disk(int code, string message, long free, bool full)
    {
        var error = new SqliteException($"SQLite Error {code}: '{message}'.", code);

        var told = FullDisk.Explain(error, "/data/backend", folder => folder == "/data/backend" ? free : null);

        Assert.Equal(full ? $"the disk is full (SQLite Error {code}: '{message}'.)" : null, told);
    }
}
