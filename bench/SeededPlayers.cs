using System.Globalization;
using Backend.Local;
using Microsoft.Data.Sqlite;

namespace Bench;

/// Players written into a backend's database before its server starts: the schema as the backend
/// makes it, then the players straight into the tables in one transaction (logging 100,000
/// players in one by one would take the run's time). Each has the custom id "load-{n}", a score on
/// the board, a save and a balance.
internal static class SeededPlayers
{
    public static void Write(string folder, int players, string titleId, string board, int balance)
    {
        new LocalBackend(new LocalBackendOptions { DataDirectory = folder, TitleId = titleId }).Dispose();
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, "backend.db"), Pooling = false }.ToString());
        db.Open();
        using var transaction = db.BeginTransaction();
        var random = new Random(17);
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        using var player = Command(db, "INSERT INTO players (id, created, last_login, display_name) VALUES (@id, @t, @t, @name)");
        using var custom = Command(db, "INSERT INTO custom_ids (custom_id, player_id) VALUES (@c, @id)");
        using var score = Command(db, "INSERT INTO statistics (player_id, name, value, updated) VALUES (@id, @n, @v, @u)");
        using var credits = Command(db, "INSERT INTO balances (player_id, currency, amount) VALUES (@id, @c, @a)");
        using var save = Command(db, "INSERT INTO user_data (player_id, key, value, permission, updated) VALUES (@id, 'save_data', @v, 0, @t)");
        using var name = Command(db, "INSERT OR IGNORE INTO statistic_names (name) VALUES (@n)");
        Run(name, ("@n", board));
        for (var i = 0; i < players; i++)
        {
            var id = i.ToString("X16", CultureInfo.InvariantCulture);
            Run(player, ("@id", id), ("@t", now), ("@name", "Player " + i));
            Run(custom, ("@c", "load-" + i), ("@id", id));
            Run(score, ("@id", id), ("@n", board), ("@v", random.Next(0, 5_000)), ("@u", (long)i));
            Run(credits, ("@id", id), ("@c", ServiceFunctions.CreditsCurrency), ("@a", balance));
            Run(save, ("@id", id), ("@v", "{\"level\":" + random.Next(1, 31) + "}"), ("@t", now));
        }
        transaction.Commit();
    }

    private static SqliteCommand Command(SqliteConnection db, string sql)
    {
        var command = db.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    private static void Run(SqliteCommand command, params (string Name, object Value)[] args)
    {
        command.Parameters.Clear();
        foreach (var (name, value) in args) command.Parameters.AddWithValue(name, value);
        command.ExecuteNonQuery();
    }
}
