using SQLitePCL;

namespace Backend.Local;

/// The row a statement stands on, read as the driver's reader reads one; valid only while the
/// query hands it to its map.
internal readonly struct SqlRow
{
    private readonly sqlite3_stmt _statement;

    internal SqlRow(sqlite3_stmt statement) => _statement = statement;

    public int FieldCount => raw.sqlite3_column_count(_statement);

    public bool IsDBNull(int ordinal) => raw.sqlite3_column_type(_statement, ordinal) == raw.SQLITE_NULL;

    public long GetInt64(int ordinal)
    {
        NotNull(ordinal);
        return raw.sqlite3_column_int64(_statement, ordinal);
    }

    public int GetInt32(int ordinal) => checked((int)GetInt64(ordinal));

    public string GetString(int ordinal)
    {
        NotNull(ordinal);
        return raw.sqlite3_column_text(_statement, ordinal).utf8_to_string();
    }

    /// long, double, string, byte[] or DBNull, as the column holds it.
    public object GetValue(int ordinal) => raw.sqlite3_column_type(_statement, ordinal) switch
    {
        raw.SQLITE_INTEGER => raw.sqlite3_column_int64(_statement, ordinal),
        raw.SQLITE_FLOAT => raw.sqlite3_column_double(_statement, ordinal),
        raw.SQLITE_TEXT => raw.sqlite3_column_text(_statement, ordinal).utf8_to_string(),
        raw.SQLITE_BLOB => raw.sqlite3_column_blob(_statement, ordinal).ToArray(),
        _ => DBNull.Value,
    };

    private void NotNull(int ordinal)
    {
        if (IsDBNull(ordinal))
            throw new InvalidOperationException($"The data is NULL at ordinal {ordinal}. This method can't be called on NULL values. Check using IsDBNull before calling.");
    }
}
