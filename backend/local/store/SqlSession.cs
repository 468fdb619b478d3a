using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Backend.Local;

/// Parameterised statements on one of the store's connections, used by one caller at a time. Each
/// statement is prepared once and kept with its parameters; transactions are begun and ended by
/// such statements too, so a call prepares nothing and leaves little for the collector.
internal sealed class SqlSession(SqliteConnection connection)
{
    private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);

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

    public int Execute(string sql, params ReadOnlySpan<(string Name, object? Value)> args) =>
        Command(sql, args).ExecuteNonQuery();

    public object? Scalar(string sql, params ReadOnlySpan<(string Name, object? Value)> args)
    {
        var value = Command(sql, args).ExecuteScalar();
        return value is DBNull ? null : value;
    }

    public List<T> Query<T>(string sql, Func<SqliteDataReader, T> map, params ReadOnlySpan<(string Name, object? Value)> args)
    {
        var rows = new List<T>();
        using var reader = Command(sql, args).ExecuteReader();
        while (reader.Read()) rows.Add(map(reader));
        return rows;
    }

    internal void Dispose()
    {
        foreach (var command in _commands.Values) command.Dispose();
        _commands.Clear();
    }

    private SqliteCommand Command(string sql, ReadOnlySpan<(string Name, object? Value)> args)
    {
        if (!_commands.TryGetValue(sql, out var command))
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            _commands.Add(sql, command);
        }
        var parameters = command.Parameters;
        if (!SameNames(parameters, args))
        {
            parameters.Clear();
            foreach (var (name, _) in args) parameters.Add(new SqliteParameter { ParameterName = name });
        }
        for (var i = 0; i < args.Length; i++) parameters[i].Value = args[i].Value ?? DBNull.Value;
        return command;
    }

    // The parameters kept from the statement's last use serve again when named alike, in order.
    private static bool SameNames(SqliteParameterCollection parameters, ReadOnlySpan<(string Name, object? Value)> args)
    {
        if (parameters.Count != args.Length) return false;
        for (var i = 0; i < args.Length; i++)
            if (!string.Equals(parameters[i].ParameterName, args[i].Name, StringComparison.Ordinal)) return false;
        return true;
    }
}
