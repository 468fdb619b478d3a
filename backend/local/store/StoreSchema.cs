/*
 * Brings the opened database to the layout the queries rely on, whether it is new, current or
 * older. The SqliteStore constructor calls Apply on the writer's session before the writer thread
 * starts, so no queued write meets a missing table; when it throws, the connection is closed and
 * the store does not open. Apply first looks at what exists, then creates what is missing, then
 * adds the column and rows that creating tables cannot give an older database.
 */
namespace Backend.Local;

/// The database's tables, made where missing, and what a database made by an earlier version of
/// the backend needs to be read as a current one.
internal static class StoreSchema
{
    /// <summary>
    /// IF NOT EXISTS leaves a table that is already there as it is, so a column added here reaches
    /// only new databases; older ones need an ALTER in Apply, as balances.version has. The
    /// composite primary keys also carry the upserts of StorageTransaction: SQLite refuses an ON
    /// CONFLICT (player_id, currency) that no unique key matches.
    /// </summary>
    private const string Tables = """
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
        CREATE TABLE IF NOT EXISTS statistic_names (name TEXT PRIMARY KEY);
        CREATE TABLE IF NOT EXISTS balances (player_id TEXT NOT NULL, currency TEXT NOT NULL, amount INTEGER NOT NULL,
            version INTEGER NOT NULL DEFAULT 0, PRIMARY KEY (player_id, currency));
        CREATE TABLE IF NOT EXISTS player_records (player_id TEXT NOT NULL, key TEXT NOT NULL, json TEXT NOT NULL,
            PRIMARY KEY (player_id, key));
        CREATE TABLE IF NOT EXISTS title_records (key TEXT PRIMARY KEY, json TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS events (id INTEGER PRIMARY KEY AUTOINCREMENT, player_id TEXT NOT NULL,
            name TEXT NOT NULL, body TEXT NOT NULL, time INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS events_player ON events (player_id, id);
        CREATE TABLE IF NOT EXISTS events_appended (player_id TEXT PRIMARY KEY, count INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS request_answers (player_id TEXT NOT NULL, function TEXT NOT NULL, request_id TEXT NOT NULL,
            answer TEXT NOT NULL, time INTEGER NOT NULL, PRIMARY KEY (player_id, function, request_id));
        CREATE INDEX IF NOT EXISTS request_answers_time ON request_answers (time);
        CREATE TABLE IF NOT EXISTS sessions (ticket_hash TEXT PRIMARY KEY, player_id TEXT NOT NULL, expires INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS sessions_player ON sessions (player_id);
        CREATE TABLE IF NOT EXISTS banned_players (player_id TEXT PRIMARY KEY, since INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY, value TEXT NOT NULL);
        """;

    /// <summary>
    /// In a new database the column is already there and the last insert copies no rows. In an
    /// older one without statistic_names, statistics rows named a, a and b give two names.
    /// </summary>
    public static void Apply(SqlSession db)
    {
        // Asked before Tables runs, which creates this table: asked later, it would be true every
        // time and the names would not be filled in.
        var namesKept = TableExists(db, "statistic_names");
        db.Execute(Tables);
        // Databases made before balances had versions get the column; their balances start at 0.
        if (!ColumnExists(db, "balances", "version"))
            db.Execute("ALTER TABLE balances ADD COLUMN version INTEGER NOT NULL DEFAULT 0");
        // The statistics a title holds are counted against its bound from the ones it already has.
        if (!namesKept) db.Execute("INSERT OR IGNORE INTO statistic_names (name) SELECT DISTINCT name FROM statistics");
    }

    /// <summary>
    /// A missing table gives no row, hence null.
    /// </summary>
    private static bool TableExists(SqlSession db, string table) =>
        db.Scalar("SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = @t", ("@t", table)) != null;

    /// <summary>
    /// The table name goes into the SQL text itself, so pass only a fixed, plain name; the column
    /// is bound as a parameter. COUNT gives a row even when nothing matches, so a missing column
    /// reads as 0.
    /// </summary>
    private static bool ColumnExists(SqlSession db, string table, string column) =>
        Convert.ToInt64(db.Scalar($"SELECT COUNT(*) FROM pragma_table_info('{table}') WHERE name = @c", ("@c", column))) > 0;
}
