using System.Text;
using static Backend.Local.SqliteNative;

namespace Backend.Local;

/// The row a query stands on, read column by column as the driver's reader reads it: a column
/// that holds NULL answers only IsDBNull.
internal sealed unsafe class SqliteRow
{
    internal nint Statement { get; set; }

    public int FieldCount => sqlite3_column_count(Statement);

    /// As the driver hands it out: DBNull for NULL.
    public object GetValue(int column) => Value(Statement, column) ?? DBNull.Value;

    public bool IsDBNull(int column) => sqlite3_column_type(Statement, column) == Null;

    public long GetInt64(int column)
    {
        NotNull(column);
        return sqlite3_column_int64(Statement, column);
    }

    public int GetInt32(int column) => checked((int)GetInt64(column));

    public string GetString(int column)
    {
        NotNull(column);
        return ReadText(Statement, column);
    }

    /// The column's value as the driver hands it out: long, double, string, byte[], or null for NULL.
    internal static object? Value(nint statement, int column) => sqlite3_column_type(statement, column) switch
    {
        Integer => sqlite3_column_int64(statement, column),
        Float => sqlite3_column_double(statement, column),
        Text => ReadText(statement, column),
        Blob => ReadBytes(statement, column),
        _ => null,
    };

    private static string ReadText(nint statement, int column)
    {
        // The text first: asking its length before could convert it again.
        var text = sqlite3_column_text(statement, column);
        var length = sqlite3_column_bytes(statement, column);
        return text == null ? "" : Encoding.UTF8.GetString(text, length);
    }

    private static byte[] ReadBytes(nint statement, int column)
    {
        var blob = sqlite3_column_blob(statement, column);
        var length = sqlite3_column_bytes(statement, column);
        return length == 0 ? [] : new ReadOnlySpan<byte>(blob, length).ToArray();
    }

    private void NotNull(int column)
    {
        if (IsDBNull(column))
            throw new InvalidOperationException($"The data is NULL at ordinal {column}. This method can't be called on NULL values. Check using IsDBNull before calling.");
    }
}
