using System.Collections.Concurrent;

namespace Backend.Local;

/// SQLite storage: one writer connection, driven by a writer thread of its own that takes the
/// writes from a queue, so every write is atomic (in a transaction, or a savepoint of its own when
/// writes queued together commit in one) and concurrent calls never lose an update; reads of a file
/// database run on connections of their own beside it. The writer runs from the store's opening to
/// its Dispose.
internal sealed partial class SqliteStore : IDisposable
{
    internal const int MaxBatch = 64;

    // The writer's connection: used in the writer's turn only, and replaced there when its log
    // has to start anew.
    private SqliteDb _connection;
    private SqlSession _session;
    private readonly Lock _gate = new();
    // Readers of a file database, each on a connection of its own: in WAL mode they read beside
    // the writer from the last committed state. An in-memory database has one connection only,
    // so its reads take the writer's turn.
    private readonly ConcurrentBag<Reader> _readers = new();
    private readonly ConcurrentBag<Reader> _allReaders = new();
    // Held by each read of a file database, and alone while the connections are opened anew.
    private readonly ReaderWriterLockSlim _connections = new(LockRecursionPolicy.SupportsRecursion);
    private readonly BlockingCollection<PendingWrite> _queued = new(new ConcurrentQueue<PendingWrite>());
    private readonly Thread _writer;
    private int _disposing;
    private volatile bool _disposed;

    private SqliteStore(string? path, Action<string>? tell, TimeSpan checkpointEvery)
    {
        _path = path;
        _tell = tell;
        (_connection, _session) = OpenWriter(path);
        try
        {
            StoreSchema.Apply(_session);
            ReadCommits();
        }
        catch
        {
            _session.Dispose();
            _connection.Dispose();
            throw;
        }
        if (path != null)
        {
            _logPath = path + "-wal";
            _ticks = new Timer(_ => Tick(), null, checkpointEvery, checkpointEvery);
        }
        _writer = new Thread(RunWriter) { IsBackground = true, Name = "Backend writer" };
        _writer.Start();
    }

    public static SqliteStore InMemory() => new(path: null, tell: null, Timeout.InfiniteTimeSpan);

    /// tell: the one-line reports of what happens to the files meanwhile. checkpointEvery: how
    /// often the log is written back into the database (tests run it themselves with Tick).
    public static SqliteStore OpenFile(string path, Action<string>? tell = null, TimeSpan? checkpointEvery = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return new SqliteStore(path, tell, checkpointEvery ?? CheckpointEvery);
    }

    // The writer's connection to the file at path, or to a database in memory for none.
    private static (SqliteDb, SqlSession) OpenWriter(string? path)
    {
        var connection = SqliteDb.Open(path ?? ":memory:", SqliteMode.ReadWriteCreate);
        var session = new SqlSession(connection);
        try
        {
            if (path != null)
            {
                // Checkpoints (the log written back into the database and synced) run beside the writer
                // every second, not in the commit that happens to cross the threshold; the writer still
                // checkpoints when the log has grown far past it, should those fall behind.
                session.Execute("PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA wal_autocheckpoint = 16000;");
                WaitWhileBusy(session);
            }
            return (connection, session);
        }
        catch
        {
            session.Dispose();
            connection.Dispose();
            throw;
        }
    }

    /// Statements that change nothing, seeing one committed state; beside the writer for a file.
    public T Read<T>(Func<SqlSession, T> read) => Read(read, snapshot: true);

    /// One statement that changes nothing: by itself it sees one committed state, so it needs no
    /// transaction around it.
    public T ReadOne<T>(Func<SqlSession, T> read) => Read(read, snapshot: false);

    private T Read<T>(Func<SqlSession, T> read, bool snapshot)
    {
        if (_path == null) return Exclusive(read);
        ObjectDisposedException.ThrowIf(_disposed, this);
        _connections.EnterReadLock();
        try
        {
            var reader = TakeReader();
            try
            {
                if (!snapshot) return read(reader.Session);
                reader.Session.Begin(immediate: false);
                try
                {
                    return read(reader.Session);
                }
                finally
                {
                    reader.Session.Rollback();
                }
            }
            finally
            {
                _readers.Add(reader);
            }
        }
        finally
        {
            _connections.ExitReadLock();
        }
    }

    /// Atomic on the one writer connection: all of it commits, or (when write throws) none of it.
    /// Writes that queued for the writer meanwhile commit together, each in a savepoint of its own,
    /// so a commit's cost is shared. afterCommit runs once its write committed, still in the
    /// writer's turn, so what it keeps beside the database follows the commits' order. Returns once
    /// the write committed.
    public T Write<T>(Func<SqlSession, T> write, Action<T>? afterCommit = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // It would wait for itself.
        if (Thread.CurrentThread == _writer) throw new InvalidOperationException("A write cannot be made inside another write or its after-commit step");
        var pending = new PendingWrite<T>(write, afterCommit);
        if (!TryQueue(pending)) throw new ObjectDisposedException(nameof(SqliteStore));
        pending.WaitThrough();
        return pending.Result();
    }

    /// Throws when the database can be read but not written (a read-only file is opened read-only
    /// without a word, and only the first write would tell): a write taken back at once.
    public void CheckWritable()
    {
        lock (_gate)
        {
            _session.Begin(immediate: true);
            try
            {
                _session.Execute("INSERT OR REPLACE INTO meta (key, value) VALUES ('write check', '')");
            }
            finally
            {
                _session.Rollback();
            }
        }
    }

    /// Writes waiting for the writer's turn.
    internal int QueuedWrites => _queued.Count;

    /// Writes are taken: the store is not being disposed.
    internal bool TakesWrites => !_queued.IsAddingCompleted;

    /// The writer thread has not ended yet.
    internal bool WriterRunning => _writer.IsAlive;

    /// Statements in the writer's turn between its transactions: they see every commit so far,
    /// and no write lands while they run.
    public T Exclusive<T>(Func<SqlSession, T> read)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return read(_session);
        }
    }

    private bool TryQueue(PendingWrite write)
    {
        try
        {
            return _queued.TryAdd(write);
        }
        catch (InvalidOperationException)
        {
            // Disposed meanwhile: the queue takes no more writes.
            return false;
        }
    }

    // Until Dispose, and then until what was queued before it is through.
    private void RunWriter()
    {
        var batch = new List<PendingWrite>(MaxBatch);
        while (_queued.TryTake(out var first, Timeout.Infinite))
        {
            batch.Add(first);
            while (batch.Count < MaxBatch && _queued.TryTake(out var next)) batch.Add(next);
            lock (_gate)
            {
                Commit(batch);
                // What is acknowledged next must be where a kill leaves it.
                if (_path != null) KeepLog();
                foreach (var write in batch) write.Finish();
            }
            batch.Clear();
        }
    }

    // In the writer's turn: the batch in one transaction. It throws nothing: each write tells its
    // own caller how it went.
    private void Commit(List<PendingWrite> batch)
    {
        try
        {
            _session.Begin(immediate: true);
            try
            {
                foreach (var write in batch) write.Run(_session, batch.Count > 1);
                var counted = CountCommit();
                _session.Commit();
                Interlocked.Exchange(ref _commits, counted);
            }
            catch
            {
                _session.Rollback();
                throw;
            }
        }
        catch (Exception e)
        {
            foreach (var write in batch) write.Fail(e);
        }
    }

    /// What was queued before is committed first; the writer closes last: the last connection to
    /// close writes the log back into the database file, which a read-only one cannot do.
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposing, 1) == 1) return;
        _disposed = true;
        StopTicks();
        _queued.CompleteAdding();
        if (Thread.CurrentThread != _writer) _writer.Join();
        // A read under way ends on its connection before that connection closes.
        _connections.EnterWriteLock();
        try
        {
            lock (_gate)
            {
                foreach (var reader in _allReaders) reader.Dispose();
                _session.Dispose();
                _connection.Dispose();
            }
        }
        finally
        {
            _connections.ExitWriteLock();
        }
    }

    private Reader TakeReader()
    {
        if (_readers.TryTake(out var reader)) return reader;
        var connection = SqliteDb.Open(_path!, SqliteMode.ReadOnly);
        var session = new SqlSession(connection);
        try
        {
            WaitWhileBusy(session);
        }
        catch
        {
            session.Dispose();
            connection.Dispose();
            throw;
        }
        reader = new Reader(connection, session);
        _allReaders.Add(reader);
        return reader;
    }

    // A connection that finds the database locked for a moment (a checkpoint ending, the log
    // starting over) lets SQLite retry within milliseconds; without a busy timeout of its own the
    // driver sleeps 150 ms before each retry.
    private static void WaitWhileBusy(SqlSession session) => session.Execute("PRAGMA busy_timeout = 5000");

    private sealed record Reader(SqliteDb Connection, SqlSession Session)
    {
        public void Dispose()
        {
            Session.Dispose();
            Connection.Dispose();
        }
    }
}
