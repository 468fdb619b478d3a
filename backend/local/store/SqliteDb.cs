using System.Runtime.CompilerServices;
using System.Text;
using Microsoft.Data.Sqlite;
using static Backend.Local.SqliteNative;

namespace Backend.Local;

/// One connection to a database through SQLite's C interface, used by one caller at a time. Its
/// failures are the driver's SqliteException, worded as the driver words them, so whoever tells
/// or sorts them sees what it saw before.
internal sealed unsafe class SqliteDb : IDisposable
{
    private nint _handle;

    // SQLite counts the memory it holds under one lock that every allocation of every connection
    // takes; many calls at once queued on it. Nothing here reads those counts.
    static SqliteDb() => sqlite3_config(ConfigMemStatus, 0);

    private SqliteDb(nint handle) => _handle = handle;

    /// The connection's handle; ObjectDisposedException once it is closed.
    public nint Handle => _handle != 0 ? _handle : throw new ObjectDisposedException(nameof(SqliteDb));

    /// path: a file, or ":memory:" for a database of this connection alone.
    public static SqliteDb Open(string path, SqliteMode mode)
    {
        var flags = OpenNoMutex | mode switch
        {
            SqliteMode.ReadOnly => OpenReadOnly,
            SqliteMode.ReadWrite => OpenReadWrite,
            _ => OpenReadWrite | OpenCreate,
        };
        nint db;
        int code;
        fixed (byte* name = NulTerminated(path)) code = sqlite3_open_v2(name, &db, flags, null);
        if (code == Ok) return new SqliteDb(db);
        // A failed open still hands out a connection to ask the reason of, and to close.
        var failure = Failure(code, db);
        sqlite3_close_v2(db);
        throw failure;
    }

    /// The error a call answered with code, in the driver's words: "SQLite Error 5: 'database is locked'.".
    /// Made apart from its callers, which then load no driver assembly until something fails.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static Exception Failure(int code, nint db)
    {
        var message = db != 0 ? Utf8(sqlite3_errmsg(db)) : Utf8(sqlite3_errstr(code));
        var extended = db != 0 ? sqlite3_extended_errcode(db) : code;
        return new SqliteException($"SQLite Error {code}: '{message}'.", code, extended);
    }

    public void Dispose()
    {
        if (_handle == 0) return;
        sqlite3_close_v2(_handle);
        _handle = 0;
    }

    internal static byte[] NulTerminated(string text)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

    internal static string Utf8(byte* text) => text == null ? "" : new string((sbyte*)text, 0, Length(text), Encoding.UTF8);

    private static int Length(byte* text)
    {
        var length = 0;
        while (text[length] != 0) length++;
        return length;
    }
}
