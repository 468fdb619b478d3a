using System.Collections.Concurrent;
using Backend.Local;
using Microsoft.Data.Sqlite;

namespace Backend.Tests.Local;

/// The database's files changed under a running store, as a careless operator or a full system
/// changes them: each is told in one line, the store keeps serving, and nothing it acknowledged is
/// lost to a kill that follows. The checkpoints here run when the test says, not every second.
public sealed class StoreFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "store-files-" + Guid.NewGuid().ToString("N"));
    private readonly ConcurrentQueue<string> _told = new();

    public StoreFileTests() => Directory.CreateDirectory(_folder);

    private string DatabasePath => Path.Combine(_folder, "backend.db");

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private SqliteStore Open() => SqliteStore.OpenFile(DatabasePath, _told.Enqueue, checkpointEvery: Timeout.InfiniteTimeSpan);

    [Fact]
    public void A_checkpoint_that_cannot_open_its_connection_is_told_once_and_tried_again_with_a_fresh_one()
    {
        using var store = Open();
        Insert(store, "before");
        File.Move(DatabasePath, DatabasePath + ".away");

        store.Tick();
        store.Tick();
        File.Move(DatabasePath + ".away", DatabasePath);
        Insert(store, "after");
        store.Tick();

        var line = Assert.Single(_told);
        Assert.Contains(DatabasePath, line);
        // The checkpoint ran: both rows are in the database file itself, without its log.
        Assert.Equal(["after", "before"], Players(CopyOf(DatabasePath)));
    }

    [Fact]
    public void A_database_removed_under_a_running_store_is_told_once_in_one_line()
    {
        using var store = Open();
        Insert(store, "before");
        File.Delete(DatabasePath);

        store.Tick();
        Insert(store, "after");
        store.Tick();

        var line = Assert.Single(_told);
        Assert.DoesNotContain('\n', line);
        Assert.Contains(DatabasePath, line);
        Assert.Contains("removed", line);
        Assert.False(File.Exists(DatabasePath), "a new database was made in the place of the removed one");
    }

    /// A log removed under the store leaves its commits in a file nobody can open again: a kill
    /// then would lose them. The store notices at its next commit or checkpoint, writes what the
    /// log held into the database, and starts a new log, before it acknowledges anything more.
    [Theory]
    [InlineData("at the next commit")]
    [InlineData("at the next checkpoint")]
    public void A_log_removed_under_a_running_store_is_told_and_no_acknowledged_write_is_lost_to_a_kill(string noticed)
    {
        using var store = Open();
        foreach (var player in new[] { "a", "b", "c" }) Insert(store, player);
        File.Delete(DatabasePath + "-wal");

        if (noticed == "at the next commit") Insert(store, "d");
        else store.Tick();
        Insert(store, "e");
        var killed = CopyOf(DatabasePath, "-wal", "-shm");

        string[] acknowledged = noticed == "at the next commit" ? ["a", "b", "c", "d", "e"] : ["a", "b", "c", "e"];
        Assert.Equal(acknowledged, Players(killed));
        var line = Assert.Single(_told);
        Assert.Contains(DatabasePath + "-wal", line);
        // Readers opened from now on read the new log.
        Assert.Equal(acknowledged, store.Read(db => db.Query("SELECT player_id FROM balances ORDER BY player_id", r => r.GetString(0))));
    }

    /// A store reopened after a clean stop starts with no log; a write taken back changes rows
    /// but writes none of them, so the log stays empty: nothing was removed.
    [Fact]
    public void A_write_taken_back_in_a_reopened_store_is_not_told_as_a_removed_log()
    {
        using (var first = Open()) Insert(first, "before");
        using var store = Open();

        Assert.Throws<InvalidOperationException>(() => store.Write<int>(db =>
        {
            db.Execute("INSERT INTO balances (player_id, currency, amount) VALUES ('taken back', 'DR', 1)");
            throw new InvalidOperationException("refused");
        }));
        store.Tick();
        Insert(store, "after");
        store.Tick();

        Assert.Empty(_told);
        Assert.Equal(["after", "before"], store.Read(db => db.Query("SELECT player_id FROM balances ORDER BY player_id", r => r.GetString(0))));
    }

    /// A kill leaves the count where the last acknowledged commit put it; a log cut off leaves it behind.
    [Fact]
    public void The_database_counts_its_commits_so_a_copy_whose_log_is_gone_opens_behind_what_was_acknowledged()
    {
        long acknowledged;
        string killed, cut;
        using (var store = Open())
        {
            Assert.Null(store.CommitsAtOpen);
            Insert(store, "a");
            store.Tick();
            Insert(store, "b");
            // Taken back with its transaction, and so not counted.
            Assert.ThrowsAny<SqliteException>(() => store.Write(db => db.Execute("INSERT INTO nowhere VALUES (1)")));
            acknowledged = store.Commits;
            killed = CopyOf(DatabasePath, "-wal", "-shm");
            cut = CopyOf(DatabasePath);
        }

        Assert.Equal(2, acknowledged);
        using (var reopened = SqliteStore.OpenFile(killed, checkpointEvery: Timeout.InfiniteTimeSpan)) Assert.Equal(2, reopened.CommitsAtOpen);
        using var behind = SqliteStore.OpenFile(cut, checkpointEvery: Timeout.InfiniteTimeSpan);
        Assert.Equal(1, behind.CommitsAtOpen);
        Assert.Equal(["a"], Players(cut));
    }

    private static void Insert(SqliteStore store, string player) =>
        store.Write(db => db.Execute("INSERT INTO balances (player_id, currency, amount) VALUES (@p, 'DR', 1)", ("@p", player)));

    /// The files as a kill would leave them, copied where nothing holds them open.
    private string CopyOf(string database, params string[] companions)
    {
        var copy = Path.Combine(_folder, "copy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        File.Copy(database, Path.Combine(copy, "backend.db"));
        foreach (var suffix in companions)
            if (File.Exists(database + suffix)) File.Copy(database + suffix, Path.Combine(copy, "backend.db" + suffix));
        return Path.Combine(copy, "backend.db");
    }

    private static List<string> Players(string database)
    {
        using var connection = new SqliteConnection($"Data Source={database};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT player_id FROM balances ORDER BY player_id";
        using var reader = command.ExecuteReader();
        var players = new List<string>();
        while (reader.Read()) players.Add(reader.GetString(0));
        return players;
    }
}
