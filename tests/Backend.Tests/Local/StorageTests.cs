/*
 * Checks what storage keeps across restarts, concurrent use, shutdown and damage. Some tests
 * restart a whole backend on the same folder, through Rig or LocalBackend; others drive
 * SqliteStore directly. The concurrency tests park one write inside its transaction with a pair of
 * events, line up other work behind it and then release it. The damage tests spoil backend.db
 * between two backends and compare the copy set aside with the bytes from before the second start.
 */
using Backend.Local;
using Microsoft.Data.Sqlite;
using Wire.Models;

namespace Backend.Tests.Local;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// A path and not yet a folder: tests that work in memory never create it, so Dispose looks
    /// first.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "backend-tests-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task FileStorage_KeepsAccountsDataAndBalancesAcrossRestarts()
    {
        var options = new LocalBackendOptions { DataDirectory = _folder };
        string player;
        // The block ends the first backend before the second starts, since a data folder can be
        // held by one backend at a time.
        await using (var first = await Rig.Create(options: options))
        {
            first.Backend.SeedTitleData("""{"game_meta": "{}"}""");
            player = (await first.Login("device")).PlayFabId!;
            first.Backend.TryChangeBalance(player, ServiceFunctions.CreditsCurrency, 7, out _);
            await Rig.Ok<UpdateUserDataResult>((ok, fail) =>
                first.Client.UpdateUserData(new UpdateUserDataRequest { Data = new() { ["save_data"] = "{}" } }, ok, fail));
        }

        await using var second = await Rig.Create(options: new LocalBackendOptions { DataDirectory = _folder });
        // With creation off, the login can succeed only if the account was read back from the
        // file.
        var again = await second.Login("device", create: false);
        var data = await Rig.Ok<GetUserDataResult>((ok, fail) => second.Client.GetUserData(new GetUserDataRequest(), ok, fail));
        var title = await Rig.Ok<GetTitleDataResult>((ok, fail) => second.Client.GetTitleData(new GetTitleDataRequest(), ok, fail));

        Assert.True(File.Exists(Path.Combine(_folder, "backend.db")));
        Assert.Equal(player, again.PlayFabId);
        Assert.Equal("{}", data.Data!["save_data"].Value);
        Assert.Equal(["game_meta"], title.Data!.Keys);
        Assert.Equal(7, second.Backend.GetBalance(player, ServiceFunctions.CreditsCurrency));
    }

    /// Two backends on one database would each keep the boards in memory and drift apart: the one
    /// that opens it holds its folder, and a second is refused in one line naming the folder until
    /// the first has closed.
    [Fact]
    public void A_second_backend_on_a_held_database_folder_is_refused_in_one_line_naming_the_folder()
    {
        var first = new LocalBackend(new LocalBackendOptions { DataDirectory = _folder });

        var refused = Assert.Throws<BackendStorageException>(() => new LocalBackend(new LocalBackendOptions { DataDirectory = _folder }));
        Assert.Equal($"backend data folder {_folder} is held by another backend (a backend-server, or the embedded one of a host run); " +
                     "each backend needs a data folder of its own", refused.Message);

        first.Dispose();
        // Opening without an exception is the check: disposing the first backend gave the folder
        // free.
        using var again = new LocalBackend(new LocalBackendOptions { DataDirectory = _folder });
    }

    [Fact]
    public async Task Database_WithoutBalanceVersions_KeepsItsBalancesAndVersionsTheirNextChange()
    {
        Directory.CreateDirectory(_folder);
        // Builds by hand a balances table that has no version column. Pooling is off so that the
        // file is closed before the backend opens it.
        using (var old = new SqliteConnection($"Data Source={Path.Combine(_folder, "backend.db")};Pooling=False"))
        {
            old.Open();
            using var create = old.CreateCommand();
            create.CommandText = """
                CREATE TABLE balances (player_id TEXT NOT NULL, currency TEXT NOT NULL, amount INTEGER NOT NULL,
                    PRIMARY KEY (player_id, currency));
                INSERT INTO balances VALUES ('p1', 'RC', 7);
                """;
            create.ExecuteNonQuery();
        }

        using var backend = new LocalBackend(new LocalBackendOptions { DataDirectory = _folder });

        // Finding the 7 shows that the row survived opening; the change to 8 then shows that a row
        // stored without a version can still be updated.
        Assert.Equal(7, backend.GetBalance("p1", ServiceFunctions.CreditsCurrency));
        Assert.True(backend.TryChangeBalance("p1", ServiceFunctions.CreditsCurrency, 1, out var balance));
        Assert.Equal(8, balance);
    }

    [Fact]
    public async Task FileStorage_ReadsTheLastCommittedStateBesideAWriteUnderWay()
    {
        using var store = SqliteStore.OpenFile(Path.Combine(_folder, "beside.db"));
        store.Write(db => db.Execute("INSERT INTO balances (player_id, currency, amount) VALUES ('p', 'DR', 5)"));
        using var inside = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // The write stops after its UPDATE and before its commit, so the new amount exists but
        // must not yet be visible to others.
        var writer = Task.Run(() => store.Write(db =>
        {
            db.Execute("UPDATE balances SET amount = 6 WHERE player_id = 'p'");
            inside.Set();
            release.Wait();
            return 0;
        }));
        Assert.True(inside.Wait(TimeSpan.FromSeconds(10)));

        var reader = Task.Run(() => store.Read(db => db.Scalar("SELECT amount FROM balances WHERE player_id = 'p'")));
        // The delay bounds the wait: if reads were blocked by the write, the test would go on
        // after ten seconds and fail instead of hanging.
        var first = await Task.WhenAny(reader, Task.Delay(TimeSpan.FromSeconds(10)));
        // Released before the asserts, so a failure does not leave the writer parked.
        release.Set();
        await writer;

        Assert.True(first == reader, "the read waited for the write");
        // The read began while 6 was uncommitted, so it gives 5; the next read, made after the
        // writer finished, gives 6.
        Assert.Equal(5L, await reader);
        Assert.Equal(6L, store.Read(db => db.Scalar("SELECT amount FROM balances WHERE player_id = 'p'")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Writes_that_queue_commit_together_yet_each_alone_fails(bool file)
    {
        using var store = file ? SqliteStore.OpenFile(Path.Combine(_folder, "together.db")) : SqliteStore.InMemory();
        using var inside = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var committed = new List<string>();
        // The write for "first" occupies the writer until released, so later ones pile up behind
        // it. A failing write throws after its own INSERT, so there is a row to undo. The returned
        // name reaches afterCommit, which records the commits in order.
        Task Insert(string player, bool fail = false) => Task.Run(() => store.Write(db =>
        {
            db.Execute("INSERT INTO balances (player_id, currency, amount) VALUES (@p, 'DR', 1)", ("@p", player));
            if (player == "first")
            {
                inside.Set();
                release.Wait();
            }
            if (fail) throw new InvalidOperationException("refused " + player);
            return player;
        }, afterCommit: p => committed.Add(p)));
        var first = Insert("first");
        Assert.True(inside.Wait(TimeSpan.FromSeconds(10)));
        // One at a time: tasks started together reach the queue in whatever order the pool runs them.
        var queued = new List<Task>();
        foreach (var (player, fail) in new[] { ("a", false), ("b", true), ("c", false) })
        {
            // The write already under way does not count as queued, so the expected number is just
            // that of the tasks added here.
            queued.Add(Insert(player, fail));
            await WhenQueued(store, queued.Count);
        }

        release.Set();
        await first;
        await queued[0];
        // The error reaches the caller whose write failed, with its own message, while its
        // neighbours in the queue complete.
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => queued[1]);
        await queued[2];

        Assert.Equal("refused b", refused.Message);
        // Commit order is first, a, c, with b missing; the query below sorts by name, hence its
        // different order.
        Assert.Equal(["first", "a", "c"], committed);
        Assert.Equal(["a", "c", "first"], store.Read(db => db.Query("SELECT player_id FROM balances ORDER BY player_id", r => r.GetString(0))));
    }

    /// The writer runs until the store is disposed: what was queued before Dispose is committed,
    /// then the writer ends, and Dispose returns only then.
    [Fact]
    public async Task Dispose_commits_the_writes_queued_before_it_then_ends_the_writer_and_refuses_later_ones()
    {
        // A file rather than memory, because the test reopens it at the end to count what was
        // really committed.
        var path = Path.Combine(_folder, "closing.db");
        var store = SqliteStore.OpenFile(path);
        using var inside = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        Task Insert(string player) => Task.Run(() => store.Write(db =>
        {
            db.Execute("INSERT INTO balances (player_id, currency, amount) VALUES (@p, 'DR', 1)", ("@p", player));
            if (player == "first")
            {
                inside.Set();
                release.Wait();
            }
            return 0;
        }));
        var writes = new List<Task> { Insert("first") };
        Assert.True(inside.Wait(TimeSpan.FromSeconds(10)));
        foreach (var player in new[] { "a", "b", "c" })
        {
            writes.Add(Insert(player));
            // One less than the list, because "first" is being written and not waiting.
            await WhenQueued(store, writes.Count - 1);
        }

        var disposing = Task.Run(store.Dispose);
        // Waits up to 2000 times 10 ms, about 20 seconds, for Dispose to close the store to new
        // writes; a write attempted earlier would simply be queued.
        for (var i = 0; i < 2000 && store.TakesWrites; i++) await Task.Delay(10);
        var refused = Assert.Throws<ObjectDisposedException>(() => store.Write(db => 0));
        // Sampled before the release: at this point a write is still held, so Dispose must not
        // have returned.
        var endedWhileHeld = disposing.IsCompleted;
        release.Set();
        await disposing.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.NotNull(refused);
        Assert.False(endedWhileHeld, "Dispose returned while a write was still under way");
        Assert.False(store.WriterRunning);
        await Task.WhenAll(writes);
        using var again = SqliteStore.OpenFile(path);
        // 4 is the held write plus a, b and c; a lower count would mean that Dispose lost queued
        // work.
        Assert.Equal(4L, again.Read(db => db.Scalar("SELECT COUNT(*) FROM balances")));
    }

    /// What the store's callers lean on: a script whose later statements name what the earlier ones
    /// made, values bound by name in any order, the rows changed counted, NULL read as null, and a
    /// failure told as SQLite's own error, after which the statement serves again.
    [Fact]
    public void A_session_runs_scripts_binds_by_name_counts_changes_and_throws_sqlites_errors()
    {
        using var store = SqliteStore.InMemory();
        store.Exclusive(db =>
        {
            db.Execute("CREATE TABLE t (k TEXT PRIMARY KEY, v INTEGER); CREATE INDEX t_v ON t (v);");
            // The values are given in the opposite order to their names in the text. With k = a
            // and v = 1 the rows are (a, 1) and (ax, NULL), so the count is 2.
            Assert.Equal(2, db.Execute("INSERT INTO t (k, v) VALUES (@k, @v), (@k || 'x', NULL)", ("@v", 1), ("@k", "a")));
            Assert.Equal(-1, db.Execute("SELECT * FROM t"));
            // A NULL value and, below, a missing row both read as null, so a caller cannot tell
            // them apart from Scalar alone.
            Assert.Null(db.Scalar("SELECT v FROM t WHERE k = @k", ("@k", "ax")));
            Assert.Null(db.Scalar("SELECT v FROM t WHERE k = @k", ("@k", "none")));
            Assert.Equal(1L, db.Scalar("SELECT v FROM t WHERE k = @k", ("@k", "a")));
            Assert.Equal([("a", false), ("ax", true)], db.Query("SELECT k, v FROM t ORDER BY k", r => (r.GetString(0), r.IsDBNull(1))));

            var taken = Assert.Throws<SqliteException>(() => db.Execute("INSERT INTO t (k) VALUES (@k)", ("@k", "a")));
            // 19 is SQLite's code for a broken constraint, here the primary key.
            Assert.Equal(19, taken.SqliteErrorCode);
            // A parameter left unbound is an error, not a silent NULL or a value left over from an
            // earlier run.
            Assert.Throws<InvalidOperationException>(() => db.Execute("INSERT INTO t (k) VALUES (@k)"));
            // The same statement text succeeds after failing twice, so neither failure left it in
            // a state that spoils the next run.
            Assert.Equal(1, db.Execute("INSERT INTO t (k) VALUES (@k)", ("@k", "b")));
            return 0;
        });
    }

    [Fact]
    public void A_write_made_inside_a_write_is_refused_rather_than_waiting_for_itself()
    {
        using var store = SqliteStore.OpenFile(Path.Combine(_folder, "nested.db"));

        // The inner write would have to wait for a writer that is busy with the outer one, so it
        // must be refused at once.
        var refused = Assert.Throws<InvalidOperationException>(() => store.Write(db => store.Write(inner => 0)));

        Assert.Contains("inside another write", refused.Message);
        // The refusal ends the outer write too, but the store goes on serving.
        Assert.Equal(1, store.Write(db => 1));
    }

    /// <summary>
    /// These names select the cases in Damage; a name without a case there would leave the file
    /// whole.
    /// </summary>
    public static TheoryData<string> Damages => ["header", "text", "directory", "zero bytes", "inner pages"];

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task A_damaged_database_is_kept_aside_under_a_dated_name_reported_in_one_line_and_a_fresh_one_started(string damage)
    {
        var path = Path.Combine(_folder, "backend.db");
        await using (var first = await Rig.Create(options: new LocalBackendOptions { DataDirectory = _folder }))
        {
            var player = (await first.Login("device")).PlayFabId!;
            first.Backend.TryChangeBalance(player, ServiceFunctions.CreditsCurrency, 777, out _);
            // Enough rows that the tables reach past the first pages.
            for (var i = 0; i < 300; i++) first.Backend.SetTitleData("filler" + i, new string('x', 200));
        }
        Damage(path, damage);
        // Taken after the damage and before the second start, so the copy set aside must match the
        // damaged contents byte for byte.
        var before = Snapshot(path);
        var lines = new List<string>();
        // The fixed clock makes the name predictable: 2031-02-03 04:05:06 becomes 20310203-040506.
        var time = new ManualTime { Now = new DateTimeOffset(2031, 2, 3, 4, 5, 6, TimeSpan.Zero) };

        await using var second = await Rig.Create(options: new LocalBackendOptions { DataDirectory = _folder, Log = lines.Add, TimeProvider = time });

        var aside = path + ".damaged-20310203-040506";
        var line = Assert.Single(lines);
        Assert.DoesNotContain('\n', line);
        Assert.Contains(path, line);
        Assert.Contains(aside, line);
        Assert.Equal(before, Snapshot(aside));
        // A login that may not create an account must fail on a fresh database. ContinueWith hands
        // over the exception without throwing it here.
        var fresh = await second.Login("device", create: false).ContinueWith(t => t.Exception);
        Assert.NotNull(fresh);
        var again = (await second.Login("device")).PlayFabId!;
        // 0 and not 777: the new account has nothing of the old one's balance.
        Assert.Equal(0, second.Backend.GetBalance(again, ServiceFunctions.CreditsCurrency));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_database_left_by_a_killed_process_is_sound_and_opened_where_it_is(bool withSharedMemory)
    {
        // A sibling of the test's folder, so Dispose does not reach it and the finally block has
        // to delete it.
        var copy = _folder + "-copy";
        try
        {
            await using (var first = await Rig.Create(options: new LocalBackendOptions { DataDirectory = _folder }))
            {
                var player = (await first.Login("device")).PlayFabId!;
                first.Backend.TryChangeBalance(player, ServiceFunctions.CreditsCurrency, 777, out _);
                // The files as a kill would leave them: the last writes still in the journal beside the database.
                Directory.CreateDirectory(copy);
                // Copied while the backend is still open, because SQLite normally folds the
                // journal into the database and removes it when the last connection closes.
                foreach (var file in Directory.GetFiles(_folder))
                {
                    // The -shm file is an index over the journal that SQLite can rebuild, so the
                    // database has to open with it or without it.
                    if (withSharedMemory || !file.EndsWith("-shm", StringComparison.Ordinal))
                        File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
                }
            }
            // Makes sure the copy really has a journal; without it the test would open an ordinary
            // closed database.
            Assert.True(File.Exists(Path.Combine(copy, "backend.db-wal")));
            var lines = new List<string>();

            await using var second = await Rig.Create(options: new LocalBackendOptions { DataDirectory = copy, Log = lines.Add });

            // A leftover journal is no damage, so nothing is logged and nothing is set aside.
            Assert.Empty(lines);
            Assert.Empty(Directory.GetFileSystemEntries(copy, "*.damaged-*"));
            var again = (await second.Login("device", create: false)).PlayFabId!;
            Assert.Equal(777, second.Backend.GetBalance(again, ServiceFunctions.CreditsCurrency));
        }
        finally
        {
            if (Directory.Exists(copy)) Directory.Delete(copy, recursive: true);
        }
    }

    [Fact]
    public async Task A_second_damage_within_the_same_second_keeps_both_copies()
    {
        var path = Path.Combine(_folder, "backend.db");
        var time = new ManualTime { Now = new DateTimeOffset(2031, 2, 3, 4, 5, 6, TimeSpan.Zero) };
        var lines = new List<string>();
        for (var i = 0; i < 2; i++)
        {
            Directory.CreateDirectory(_folder);
            // On the second round this overwrites the fresh database the first round started, so
            // the same path is damaged again at the same clock time.
            File.WriteAllText(path, "not a database " + i);
            (await Rig.Create(options: new LocalBackendOptions { DataDirectory = _folder, Log = lines.Add, TimeProvider = time })).Backend.Dispose();
        }

        Assert.Equal("not a database 0", File.ReadAllText(path + ".damaged-20310203-040506"));
        // The first name is taken, so the second copy gets -2 and the earlier one is not
        // overwritten.
        Assert.Equal("not a database 1", File.ReadAllText(path + ".damaged-20310203-040506-2"));
        Assert.Equal(2, lines.Count);
    }

    /// <summary>
    /// Expects the database to be closed, and leaves at the path a spoiled file or, in one case, a
    /// directory.
    /// </summary>
    private static void Damage(string path, string damage)
    {
        switch (damage)
        {
            case "header":
                // OpenWrite does not shorten the file, so the start is overwritten and the
                // remaining pages stay as they were.
                using (var file = File.OpenWrite(path)) file.Write("this is no header, no header at all"u8);
                break;
            case "text":
                File.WriteAllText(path, "just some text\n");
                break;
            case "directory":
                // Puts a directory where the file was, with a file inside to show that its
                // contents are kept when it is moved.
                File.Delete(path);
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
                break;
            case "zero bytes":
                // SQLite itself takes an empty file for a new database and reports no error, so
                // this case needs the backend to notice it.
                File.WriteAllBytes(path, []);
                break;
            case "inner pages":
                var bytes = File.ReadAllBytes(path);
                // More than 32768 bytes are needed; the 300 filler values of 200 characters come
                // to 60000 on their own.
                Assert.True(bytes.Length > 8 * 4096, "the database is too small to damage inside");
                // Spoils 64 bytes near the start of each 4096-byte page from the third up to the
                // last but one. In a file of ten pages these are pages three to nine, and the
                // header page stays intact, so the damage lies deeper than the file's start.
                for (var i = 2 * 4096; i < bytes.Length - 4096; i += 4096) bytes.AsSpan(i + 8, 64).Fill(0xA5);
                File.WriteAllBytes(path, bytes);
                break;
        }
    }

    /// The bytes of a file, or the names and bytes of a directory's files.
    private static string Snapshot(string path) => Directory.Exists(path)
        ? string.Join("|", Directory.GetFiles(path).Order().Select(f => Path.GetFileName(f) + "=" + File.ReadAllText(f)))
        : Convert.ToHexString(File.ReadAllBytes(path));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Polls for up to about 20 seconds, then asserts the exact number, so a queue longer than
    /// expected fails as well as one that never fills.
    /// </summary>
    private static async Task WhenQueued(SqliteStore store, int writes)
    {
        for (var i = 0; i < 2000 && store.QueuedWrites < writes; i++) await Task.Delay(10);
        Assert.Equal(writes, store.QueuedWrites);
    }
}
