using System.Buffers;
using System.Diagnostics;
using System.Text;
using static Backend.Local.SqliteNative;

namespace Backend.Local;

/// Parameterised statements on one of the store's connections, used by one caller at a time. Each
/// statement is prepared once and kept with its parameters; transactions are begun and ended by
/// such statements too, so a call prepares nothing and leaves little for the collector. A text may
/// hold several statements, run in order. They run as the database driver ran them: a database
/// found locked is tried again every 150 ms for 30 seconds, a count of changes is what the
/// statements that write changed (-1 when none writes), and every statement is reset when its call
/// ends, so no read stays open on the connection.
internal sealed unsafe class SqlSession(SqliteDb db)
{
    private const long BusyLimitMilliseconds = 30_000;
    private const int BusyPauseMilliseconds = 150;

    private readonly Dictionary<string, SqlText> _texts = new(StringComparer.Ordinal);
    private readonly SqliteRow _row = new();

    /// A transaction is open on the connection (one begun here, or left open by a failed statement).
    public bool InTransaction => sqlite3_get_autocommit(db.Handle) == 0;

    /// Immediate: the write lock is taken at once, so a write never finds it taken half-way.
    public void Begin(bool immediate) => Execute(immediate ? "BEGIN IMMEDIATE" : "BEGIN");

    public void Commit() => Execute("COMMIT");

    /// Takes back whatever is open; nothing when no transaction is.
    public void Rollback()
    {
        if (InTransaction) Execute("ROLLBACK");
    }

    public int Execute(string sql, params ReadOnlySpan<(string Name, object? Value)> args)
    {
        var none = default(NoAnswer);
        return Run(sql, args, ref none);
    }

    /// The first column of the first row of the first statement that gives rows; null for none or NULL.
    public object? Scalar(string sql, params ReadOnlySpan<(string Name, object? Value)> args)
    {
        var first = default(FirstValue);
        Run(sql, args, ref first);
        return first.Value;
    }

    /// Every row of the first statement that gives rows, each read by map.
    public List<T> Query<T>(string sql, Func<SqliteRow, T> map, params ReadOnlySpan<(string Name, object? Value)> args)
    {
        var all = new AllRows<T>(_row, map);
        Run(sql, args, ref all);
        return all.Rows;
    }

    // Runs each statement of sql in turn; the first that gives rows is read by answer. The count of
    // changes is what the statements that write changed, -1 when none writes.
    private int Run<TAnswer>(string sql, ReadOnlySpan<(string Name, object? Value)> args, ref TAnswer answer)
        where TAnswer : struct, IAnswer
    {
        var started = Stopwatch.GetTimestamp();
        var changed = -1;
        var answered = false;
        var text = Text(sql);
        for (var i = 0; text.Statement(i, db, started) is { } statement; i++)
        {
            try
            {
                var code = Start(statement, args, started);
                if (!answered && statement.Columns > 0)
                {
                    answered = true;
                    code = answer.Read(statement.Handle, code);
                    // Read what it wanted of the rows; the rest are left to the reset.
                    if (code == Row) continue;
                }
                while (code == Row) code = sqlite3_step(statement.Handle);
                if (code != Done) throw SqliteDb.Failure(code, db.Handle);
                if (!statement.ReadOnly) changed = Math.Max(changed, 0) + sqlite3_changes(db.Handle);
            }
            finally
            {
                sqlite3_reset(statement.Handle);
            }
        }
        return changed;
    }

    // Reads the rows of a statement from its first step's code; gives back the code it stopped at.
    private interface IAnswer
    {
        int Read(nint statement, int code);
    }

    private struct NoAnswer : IAnswer
    {
        public readonly int Read(nint statement, int code)
        {
            while (code == Row) code = sqlite3_step(statement);
            return code;
        }
    }

    private struct FirstValue : IAnswer
    {
        public object? Value;

        public int Read(nint statement, int code)
        {
            if (code == Row) Value = SqliteRow.Value(statement, 0);
            return code;
        }
    }

    private readonly struct AllRows<T>(SqliteRow row, Func<SqliteRow, T> map) : IAnswer
    {
        public List<T> Rows { get; } = [];

        public int Read(nint statement, int code)
        {
            row.Statement = statement;
            try
            {
                while (code == Row)
                {
                    Rows.Add(map(row));
                    code = sqlite3_step(statement);
                }
                return code;
            }
            finally
            {
                row.Statement = 0;
            }
        }
    }

    internal void Dispose()
    {
        foreach (var text in _texts.Values) text.Dispose();
        _texts.Clear();
    }

    private SqlText Text(string sql)
    {
        if (!_texts.TryGetValue(sql, out var text)) _texts.Add(sql, text = new SqlText(sql));
        return text;
    }

    // Binds args and takes the statement's first step, trying again while the database is locked.
    private int Start(Statement statement, ReadOnlySpan<(string Name, object? Value)> args, long started)
    {
        var indexes = statement.Indexes(args);
        for (var i = 0; i < args.Length; i++)
        {
            if (indexes[i] > 0) Bind(statement.Handle, indexes[i], args[i].Value);
        }
        int code;
        while ((code = sqlite3_step(statement.Handle)) is Busy or Locked && Waited(started))
            sqlite3_reset(statement.Handle);
        return code;
    }

    // False once the call has waited its whole time; else after a pause.
    internal static bool Waited(long started)
    {
        if (Stopwatch.GetElapsedTime(started).TotalMilliseconds >= BusyLimitMilliseconds) return false;
        Thread.Sleep(BusyPauseMilliseconds);
        return true;
    }

    private void Bind(nint statement, int index, object? value)
    {
        var code = value switch
        {
            null or DBNull => sqlite3_bind_null(statement, index),
            string text => BindText(statement, index, text),
            long number => sqlite3_bind_int64(statement, index, number),
            int number => sqlite3_bind_int64(statement, index, number),
            bool flag => sqlite3_bind_int64(statement, index, flag ? 1 : 0),
            double number => sqlite3_bind_double(statement, index, number),
            float number => sqlite3_bind_double(statement, index, number),
            short or byte or sbyte or ushort or uint => sqlite3_bind_int64(statement, index, Convert.ToInt64(value)),
            Enum => sqlite3_bind_int64(statement, index, Convert.ToInt64(value)),
            byte[] bytes => BindBlob(statement, index, bytes),
            _ => throw new NotSupportedException($"No SQL value for a parameter of type {value.GetType()}"),
        };
        if (code != Ok) throw SqliteDb.Failure(code, db.Handle);
    }

    private static int BindText(nint statement, int index, string text)
    {
        var most = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (most <= 1024)
        {
            // Never a null pointer, which would bind NULL in place of an empty text.
            var buffer = stackalloc byte[Math.Max(most, 1)];
            var length = Encoding.UTF8.GetBytes(text, new Span<byte>(buffer, most));
            return sqlite3_bind_text(statement, index, buffer, length, Transient);
        }
        var rented = ArrayPool<byte>.Shared.Rent(most);
        try
        {
            var length = Encoding.UTF8.GetBytes(text, rented);
            fixed (byte* bytes = rented) return sqlite3_bind_text(statement, index, bytes, length, Transient);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private static int BindBlob(nint statement, int index, byte[] value)
    {
        // An empty blob is a blob, not NULL.
        var stand = stackalloc byte[1];
        fixed (byte* bytes = value) return sqlite3_bind_blob(statement, index, value.Length == 0 ? stand : bytes, value.Length, Transient);
    }

    // The statements of one text, each prepared once, when the one before it has run: a statement
    // may name a table the one before makes.
    private sealed class SqlText(string sql)
    {
        private readonly byte[] _text = SqliteDb.NulTerminated(sql);
        private readonly List<Statement> _statements = [];
        private int _next;

        /// The text's statement at index, prepared now if it has not been; null past the last.
        public Statement? Statement(int index, SqliteDb db, long started)
        {
            while (index >= _statements.Count)
            {
                var end = _text.Length - 1;
                if (_next >= end) return null;
                nint handle;
                int code;
                fixed (byte* text = _text)
                {
                    byte* tail;
                    while ((code = sqlite3_prepare_v2(db.Handle, text + _next, _text.Length - _next, &handle, &tail)) is Busy or Locked
                           && Waited(started))
                    {
                    }
                    if (code != Ok) throw SqliteDb.Failure(code, db.Handle);
                    _next = (int)(tail - text);
                }
                // What is left is white space or a comment.
                if (handle != 0) _statements.Add(new Statement(handle));
            }
            return _statements[index];
        }

        public void Dispose()
        {
            foreach (var statement in _statements) sqlite3_finalize(statement.Handle);
            _statements.Clear();
        }
    }

    // One prepared statement and where each name of the last call's parameters binds in it.
    private sealed class Statement
    {
        private readonly string[] _names;
        private string[] _namesBound = [];
        private int[] _indexes = [];

        public Statement(nint handle)
        {
            Handle = handle;
            ReadOnly = sqlite3_stmt_readonly(handle) != 0;
            Columns = sqlite3_column_count(handle);
            _names = new string[sqlite3_bind_parameter_count(handle)];
            for (var i = 0; i < _names.Length; i++) _names[i] = SqliteDb.Utf8(sqlite3_bind_parameter_name(handle, i + 1));
        }

        public nint Handle { get; }

        public bool ReadOnly { get; }

        public int Columns { get; }

        /// Where each of args binds (0: not in this statement); the statement's own parameters all
        /// bound, or InvalidOperationException naming those that are not.
        public int[] Indexes(ReadOnlySpan<(string Name, object? Value)> args)
        {
            if (SameNames(args)) return _indexes;
            var indexes = new int[args.Length];
            var bound = new bool[_names.Length];
            for (var i = 0; i < args.Length; i++)
            {
                var at = Position(args[i].Name);
                if (at < 0) continue;
                indexes[i] = at + 1;
                bound[at] = true;
            }
            if (Array.IndexOf(bound, false) >= 0)
                throw new InvalidOperationException("Must add values for the following parameters: "
                                                    + string.Join(", ", _names.Where((_, i) => !bound[i])));
            var names = new string[args.Length];
            for (var i = 0; i < args.Length; i++) names[i] = args[i].Name;
            (_namesBound, _indexes) = (names, indexes);
            return indexes;
        }

        private bool SameNames(ReadOnlySpan<(string Name, object? Value)> args)
        {
            if (_namesBound.Length != args.Length) return false;
            for (var i = 0; i < args.Length; i++)
                if (!string.Equals(_namesBound[i], args[i].Name, StringComparison.Ordinal)) return false;
            return true;
        }

        private int Position(string given)
        {
            for (var i = 0; i < _names.Length; i++)
                if (Matches(_names[i], given)) return i;
            return -1;
        }

        // As the driver names them: in full, or without the prefix, which then is any of @, : and $.
        private static bool Matches(string name, string given) =>
            string.Equals(name, given, StringComparison.Ordinal)
            || (given.Length > 0 && given[0] is not ('@' or ':' or '$') && name.Length == given.Length + 1
                && name[0] is '@' or ':' or '$' && name.AsSpan(1).SequenceEqual(given));
    }
}
