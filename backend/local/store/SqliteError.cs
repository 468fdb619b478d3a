using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;

namespace Backend.Local;

/// What a failure of the database says, asked here: a method that names the driver's exception
/// type loads the driver's assembly (and the framework's data library beneath it) as soon as it
/// first runs, so the methods the store runs on its way up leave the asking to this one, which runs
/// only once something has failed.
internal static class SqliteError
{
    /// The SQLite result code a SqliteException carries; null for any other exception.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int? Code(Exception e) => e is SqliteException failure ? failure.SqliteErrorCode : null;
}
