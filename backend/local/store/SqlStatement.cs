using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Backend.Local;

/// One prepared statement of a session: its parameters bound by name from the call's values, run,
/// and reset, so it holds no transaction open between two uses.
internal sealed class SqlStatement : IDisposable
{
    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _statement;
    private readonly string[] _parameters;
    private readonly bool _readOnly;
    // The names the last call gave its values under, and where each parameter's value stood among them.
    private string[] _lastNames = [];
    private readonly int[] _argumentOf;

    private SqlStatement(sqlite3 db, sqlite3_stmt statement)
    {
        _db = db;
        _statement = statement;
        _parameters = new string[raw.sqlite3_bind_parameter_count(statement)];
        for (var i = 0; i < _parameters.Length; i++) _parameters[i] = raw.sqlite3_bind_parameter_name(statement, i + 1).utf8_to_string();
        _argumentOf = new int[_parameters.Length];
        _readOnly = raw.sqlite3_stmt_readonly(statement) != 0;
    }

    /// The first statement of text, and what follows it; null when text holds none (only a comment).
    public static SqlStatement? Prepare(sqlite3 db, ReadOnlySpan<byte> text, out ReadOnlySpan<byte> rest)
    {
        var rc = raw.sqlite3_prepare_v2(db, text, out var statement, out rest);
        if (rc != raw.SQLITE_OK)
        {
            statement?.Dispose();
            SqliteException.ThrowExceptionForRC(rc, db);
        }
        if (statement == null || statement.IsInvalid)
        {
            statement?.Dispose();
            return null;
        }
        return new SqlStatement(db, statement);
    }

    /// The rows changed, as the driver counts them: -1 for a statement that changes nothing.
    public int Execute(ReadOnlySpan<(string Name, object? Value)> args)
    {
        Bind(args);
        try
        {
            while (Step()) { }
            return _readOnly ? -1 : raw.sqlite3_changes(_db);
        }
        finally
        {
            raw.sqlite3_reset(_statement);
        }
    }

    public object? Scalar(ReadOnlySpan<(string Name, object? Value)> args)
    {
        Bind(args);
        try
        {
            if (!Step()) return null;
            var value = new SqlRow(_statement).GetValue(0);
            return value is DBNull ? null : value;
        }
        finally
        {
            raw.sqlite3_reset(_statement);
        }
    }

    public void Query<T>(Func<SqlRow, T> map, List<T> rows, ReadOnlySpan<(string Name, object? Value)> args)
    {
        Bind(args);
        try
        {
            var row = new SqlRow(_statement);
            while (Step()) rows.Add(map(row));
        }
        finally
        {
            raw.sqlite3_reset(_statement);
        }
    }

    public void Dispose() => _statement.Dispose();

    // True for a row, false once done; a failure is thrown as the driver throws it.
    private bool Step()
    {
        var rc = raw.sqlite3_step(_statement);
        if (rc == raw.SQLITE_ROW) return true;
        if (rc == raw.SQLITE_DONE) return false;
        SqliteException.ThrowExceptionForRC(rc, _db);
        return false;
    }

    private void Bind(ReadOnlySpan<(string Name, object? Value)> args)
    {
        if (_parameters.Length == 0) return;
        if (!SameNames(args)) Place(args);
        for (var i = 0; i < _parameters.Length; i++)
        {
            var rc = BindValue(i + 1, args[_argumentOf[i]].Value);
            if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, _db);
        }
    }

    private bool SameNames(ReadOnlySpan<(string Name, object? Value)> args)
    {
        if (args.Length != _lastNames.Length) return false;
        for (var i = 0; i < args.Length; i++)
            if (!string.Equals(args[i].Name, _lastNames[i], StringComparison.Ordinal)) return false;
        return true;
    }

    // Each parameter of the statement needs a value; values it does not name are left aside, as
    // the driver leaves them (a script's other statements may name them).
    private void Place(ReadOnlySpan<(string Name, object? Value)> args)
    {
        for (var i = 0; i < _parameters.Length; i++)
        {
            var found = -1;
            for (var j = 0; j < args.Length && found < 0; j++)
                if (string.Equals(args[j].Name, _parameters[i], StringComparison.Ordinal)) found = j;
            if (found < 0) throw new InvalidOperationException($"Must add values for the following parameters: {_parameters[i]}");
            _argumentOf[i] = found;
        }
        _lastNames = new string[args.Length];
        for (var i = 0; i < args.Length; i++) _lastNames[i] = args[i].Name;
    }

    // As the driver binds them: integers (and booleans as 0 or 1), reals, text, bytes, or NULL.
    private int BindValue(int index, object? value) => value switch
    {
        null or DBNull => raw.sqlite3_bind_null(_statement, index),
        string text => raw.sqlite3_bind_text(_statement, index, text),
        long number => raw.sqlite3_bind_int64(_statement, index, number),
        int number => raw.sqlite3_bind_int64(_statement, index, number),
        bool flag => raw.sqlite3_bind_int64(_statement, index, flag ? 1 : 0),
        uint number => raw.sqlite3_bind_int64(_statement, index, number),
        short number => raw.sqlite3_bind_int64(_statement, index, number),
        byte number => raw.sqlite3_bind_int64(_statement, index, number),
        double real => raw.sqlite3_bind_double(_statement, index, real),
        float real => raw.sqlite3_bind_double(_statement, index, real),
        byte[] bytes => raw.sqlite3_bind_blob(_statement, index, bytes),
        Enum choice => raw.sqlite3_bind_int64(_statement, index, Convert.ToInt64(choice, System.Globalization.CultureInfo.InvariantCulture)),
        _ => throw new NotSupportedException($"A value of {value.GetType()} cannot be bound to a statement"),
    };
}
