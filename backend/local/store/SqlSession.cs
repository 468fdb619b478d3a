using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Backend.Local;

/// Parameterised statements on one of the store's connections, used by one caller at a time. Each
/// statement is prepared once and kept with its parameters, and runs on SQLite itself: the
/// driver's command and reader cost more per statement than most of the store's statements take.
/// Transactions are begun and ended by such statements too, so a call prepares nothing and leaves
/// little for the collector. Errors are the driver's SqliteException, as its commands throw them.
internal sealed class SqlSession(SqliteConnection connection)
{
    private readonly Dictionary<string, SqlStatement> _statements = new(StringComparer.Ordinal);

    /// A transaction is open on the connection (one begun here, or left open by a failed statement).
    public bool InTransaction => raw.sqlite3_get_autocommit(connection.Handle) == 0;

    /// Immediate: the write lock is taken at once, so a write never finds it taken half-way.
    public void Begin(bool immediate) => Execute(immediate ? "BEGIN IMMEDIATE" : "BEGIN");

    public void Commit() => Execute("COMMIT");

    /// Takes back whatever is open; nothing when no transaction is.
    public void Rollback()
    {
        if (InTransaction) Execute("ROLLBACK");
    }

    /// The rows the statements changed, as the driver counts them: -1 when none of them changes rows.
    public int Execute(string sql, params ReadOnlySpan<(string Name, object? Value)> args)
    {
        if (Kept(sql) is { } statement) return statement.Execute(args);
        var changed = -1;
        foreach (var part in Script(sql))
        {
            using (part)
            {
                var rows = part.Execute(args);
                if (rows >= 0) changed = Math.Max(changed, 0) + rows;
            }
        }
        return changed;
    }

    /// The first column of the first row; null for none or NULL.
    public object? Scalar(string sql, params ReadOnlySpan<(string Name, object? Value)> args)
    {
        if (Kept(sql) is { } statement) return statement.Scalar(args);
        object? value = null;
        var first = true;
        foreach (var part in Script(sql))
        {
            using (part)
            {
                if (first) value = part.Scalar(args);
                else part.Execute(args);
            }
            first = false;
        }
        return value;
    }

    public List<T> Query<T>(string sql, Func<SqlRow, T> map, params ReadOnlySpan<(string Name, object? Value)> args)
    {
        var rows = new List<T>();
        if (Kept(sql) is { } statement)
        {
            statement.Query(map, rows, args);
            return rows;
        }
        foreach (var part in Script(sql))
        {
            using (part) part.Query(map, rows, args);
        }
        return rows;
    }

    private sqlite3 Handle => connection.Handle ?? throw new InvalidOperationException("The connection is not open");

    internal void Dispose()
    {
        foreach (var statement in _statements.Values) statement.Dispose();
        _statements.Clear();
    }

    // A text of one statement is prepared once and kept; null for a script of several, whose later
    // statements may name what the earlier ones make, so each is prepared only as its turn comes.
    private SqlStatement? Kept(string sql)
    {
        if (_statements.TryGetValue(sql, out var statement)) return statement;
        var text = System.Text.Encoding.UTF8.GetBytes(sql);
        var prepared = SqlStatement.Prepare(Handle, text, out var rest);
        if (!IsBlank(rest))
        {
            prepared?.Dispose();
            return null;
        }
        // Text with no statement in it (a comment) runs as a script of nothing.
        if (prepared == null) return null;
        _statements.Add(sql, prepared);
        return prepared;
    }

    private IEnumerable<SqlStatement> Script(string sql)
    {
        var text = System.Text.Encoding.UTF8.GetBytes(sql).AsMemory();
        while (!text.IsEmpty)
        {
            var statement = SqlStatement.Prepare(Handle, text.Span, out var rest);
            text = text[(text.Length - rest.Length)..];
            if (statement != null) yield return statement;
        }
    }

    private static bool IsBlank(ReadOnlySpan<byte> rest)
    {
        foreach (var b in rest)
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or (byte)';')) return false;
        return true;
    }
}
