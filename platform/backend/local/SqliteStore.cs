using Microsoft.Data.Sqlite;

namespace Platform.Backend.Local;

/// One SQLite connection behind a lock: reads and writes never interleave, and every write is one
/// transaction, so concurrent calls never lose an update.
internal sealed class SqliteStore : IDisposable
{
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS players (id TEXT PRIMARY KEY, created INTEGER NOT NULL, last_login INTEGER,
            display_name TEXT, deleted INTEGER NOT NULL DEFAULT 0, data_version INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE IF NOT EXISTS custom_ids (custom_id TEXT PRIMARY KEY, player_id TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS custom_ids_player ON custom_ids (player_id);
        CREATE TABLE IF NOT EXISTS devices (platform TEXT NOT NULL, device_id TEXT NOT NULL, player_id TEXT NOT NULL,
            model TEXT, os TEXT, PRIMARY KEY (platform, device_id));
        CREATE TABLE IF NOT EXISTS facebook_links (facebook_id TEXT PRIMARY KEY, player_id TEXT NOT NULL UNIQUE, full_name TEXT);
        CREATE TABLE IF NOT EXISTS title_data (key TEXT PRIMARY KEY, value TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS user_data (player_id TEXT NOT NULL, key TEXT NOT NULL, value TEXT NOT NULL,
            permission INTEGER NOT NULL, updated INTEGER NOT NULL, PRIMARY KEY (player_id, key));
        CREATE TABLE IF NOT EXISTS statistics (player_id TEXT NOT NULL, name TEXT NOT NULL, value INTEGER NOT NULL,
            updated INTEGER NOT NULL, PRIMARY KEY (player_id, name));
        CREATE INDEX IF NOT EXISTS statistics_rank ON statistics (name, value DESC, updated, player_id);
        CREATE TABLE IF NOT EXISTS balances (player_id TEXT NOT NULL, currency TEXT NOT NULL, amount INTEGER NOT NULL,
            PRIMARY KEY (player_id, currency));
        CREATE TABLE IF NOT EXISTS player_records (player_id TEXT NOT NULL, key TEXT NOT NULL, json TEXT NOT NULL,
            PRIMARY KEY (player_id, key));
        CREATE TABLE IF NOT EXISTS title_records (key TEXT PRIMARY KEY, json TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS events (id INTEGER PRIMARY KEY AUTOINCREMENT, player_id TEXT NOT NULL,
            name TEXT NOT NULL, body TEXT NOT NULL, time INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS events_player ON events (player_id, id);
        CREATE TABLE IF NOT EXISTS sessions (ticket_hash TEXT PRIMARY KEY, player_id TEXT NOT NULL, expires INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS sessions_player ON sessions (player_id);
        CREATE TABLE IF NOT EXISTS banned_players (player_id TEXT PRIMARY KEY, since INTEGER NOT NULL);
        """;

    private readonly SqliteConnection _connection;
    private readonly SqlSession _session;
    private readonly Lock _gate = new();
    private bool _disposed;

    private SqliteStore(string connectionString, bool isFile)
    {
        _connection = new SqliteConnection(connectionString);
        _connection.Open();
        _session = new SqlSession(_connection);
        using var setup = _connection.CreateCommand();
        setup.CommandText = (isFile ? "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL;" : "") + Schema;
        setup.ExecuteNonQuery();
    }

    public static SqliteStore InMemory() => new("Data Source=:memory:", isFile: false);

    public static SqliteStore OpenFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        return new SqliteStore(builder.ToString(), isFile: true);
    }

    public T Read<T>(Func<SqlSession, T> read)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return read(_session);
        }
    }

    public T Write<T>(Func<SqlSession, T> write)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            using var transaction = _connection.BeginTransaction();
            _session.Transaction = transaction;
            try
            {
                var result = write(_session);
                transaction.Commit();
                return result;
            }
            finally
            {
                _session.Transaction = null;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _session.Dispose();
            _connection.Dispose();
        }
    }
}
