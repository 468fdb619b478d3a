using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Microsoft.Data.Sqlite;

namespace Platform.Backend.Local;

/// SQLite storage: one writer connection behind a lock, so every write is one transaction and
/// concurrent calls never lose an update; reads of a file database run on connections of their
/// own beside it.
internal sealed class SqliteStore : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly SqlSession _session;
    private readonly Lock _gate = new();
    // Readers of a file database, each on a connection of its own: in WAL mode they read beside
    // the writer from the last committed state. An in-memory database has one connection only,
    // so its reads take the writer's turn.
    private readonly string? _readerConnectionString;
    private readonly ConcurrentBag<Reader> _readers = new();
    private readonly ConcurrentBag<Reader> _allReaders = new();
    private static readonly TimeSpan CheckpointEvery = TimeSpan.FromSeconds(1);
    private readonly Timer? _checkpoints;
    private readonly Lock _checkpointing = new();
    private SqliteConnection? _checkpointer;
    private const int MaxBatch = 64;
    private readonly ConcurrentQueue<PendingWrite> _queued = new();
    private readonly List<PendingWrite> _batch = new();
    private volatile bool _disposed;
    private volatile bool _closing;

    private SqliteStore(string connectionString, string? readerConnectionString)
    {
        _connection = new SqliteConnection(connectionString);
        _session = new SqlSession(_connection);
        try
        {
            _connection.Open();
            if (readerConnectionString != null)
            {
                // Checkpoints (the log written back into the database and synced) run beside the writer
                // every second, not in the commit that happens to cross the threshold; the writer still
                // checkpoints when the log has grown far past it, should those fall behind.
                _session.Execute("PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA wal_autocheckpoint = 16000;");
            }
            StoreSchema.Apply(_session);
        }
        catch
        {
            _session.Dispose();
            _connection.Dispose();
            throw;
        }
        _readerConnectionString = readerConnectionString;
        if (readerConnectionString != null) _checkpoints = new Timer(_ => Checkpoint(), null, CheckpointEvery, CheckpointEvery);
    }

    public static SqliteStore InMemory() => new("Data Source=:memory:", readerConnectionString: null);

    public static SqliteStore OpenFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        var reader = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        return new SqliteStore(builder.ToString(), reader.ToString());
    }

    /// Statements that change nothing, seeing one committed state; beside the writer for a file.
    public T Read<T>(Func<SqlSession, T> read)
    {
        if (_readerConnectionString == null) return Exclusive(read);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var reader = TakeReader();
        try
        {
            using var snapshot = reader.Connection.BeginTransaction(deferred: true);
            reader.Session.Transaction = snapshot;
            try
            {
                return read(reader.Session);
            }
            finally
            {
                reader.Session.Transaction = null;
            }
        }
        finally
        {
            _readers.Add(reader);
        }
    }

    /// Atomic on the one writer connection: all of it commits, or (when write throws) none of it.
    /// Writes that queued for the writer meanwhile commit together, each in a savepoint of its own,
    /// so a commit's cost is shared. afterCommit runs once its write committed, still in the
    /// writer's turn, so what it keeps beside the database follows the commits' order.
    public T Write<T>(Func<SqlSession, T> write, Action<T>? afterCommit = null)
    {
        var pending = new PendingWrite<T>(write, afterCommit);
        _queued.Enqueue(pending);
        lock (_gate)
        {
            // A write made in the turn of one that queued before it is done already.
            while (!pending.Done) RunQueued();
        }
        return pending.Result();
    }

    /// Throws when the database can be read but not written (a read-only file is opened read-only
    /// without a word, and only the first write would tell): a write taken back at once.
    public void CheckWritable()
    {
        lock (_gate)
        {
            using var probe = _connection.BeginTransaction();
            _session.Transaction = probe;
            try
            {
                _session.Execute("INSERT OR REPLACE INTO meta (key, value) VALUES ('write check', '')");
            }
            finally
            {
                _session.Transaction = null;
                probe.Rollback();
            }
        }
    }

    /// Writes waiting for the writer's turn.
    internal int QueuedWrites => _queued.Count;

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

    // In the writer's turn: everything queued, in one transaction.
    private void RunQueued()
    {
        var batch = _batch;
        batch.Clear();
        while (batch.Count < MaxBatch && _queued.TryDequeue(out var next)) batch.Add(next);
        if (batch.Count == 0) return;
        try
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            using var transaction = _connection.BeginTransaction();
            _session.Transaction = transaction;
            try
            {
                foreach (var write in batch) write.Run(_session, transaction, batch.Count > 1);
                transaction.Commit();
            }
            finally
            {
                _session.Transaction = null;
            }
        }
        catch (Exception e)
        {
            foreach (var write in batch) write.Fail(e);
        }
        foreach (var write in batch) write.Finish();
        batch.Clear();
    }

    private abstract class PendingWrite
    {
        public volatile bool Done;

        public abstract void Run(SqlSession session, SqliteTransaction transaction, bool shared);

        /// The transaction as a whole failed (the commit, or the database is shut down).
        public abstract void Fail(Exception e);

        /// After the commit: the write's after-commit step, when it succeeded.
        public abstract void Finish();
    }

    private sealed class PendingWrite<T>(Func<SqlSession, T> write, Action<T>? afterCommit) : PendingWrite
    {
        private T _result = default!;
        private ExceptionDispatchInfo? _failure;

        public override void Run(SqlSession session, SqliteTransaction transaction, bool shared)
        {
            if (!shared)
            {
                try
                {
                    _result = write(session);
                }
                catch (Exception e)
                {
                    // Alone in its transaction: the whole transaction is rolled back with it.
                    _failure = ExceptionDispatchInfo.Capture(e);
                    throw;
                }
                return;
            }
            transaction.Save("w");
            try
            {
                _result = write(session);
                transaction.Release("w");
            }
            catch (Exception e)
            {
                transaction.Rollback("w");
                transaction.Release("w");
                _failure = ExceptionDispatchInfo.Capture(e);
            }
        }

        public override void Fail(Exception e) => _failure ??= ExceptionDispatchInfo.Capture(e);

        public override void Finish()
        {
            try
            {
                if (_failure == null) afterCommit?.Invoke(_result);
            }
            catch (Exception e)
            {
                _failure = ExceptionDispatchInfo.Capture(e);
            }
            Done = true;
        }

        public T Result()
        {
            _failure?.Throw();
            return _result;
        }
    }

    /// The writer closes last: the last connection to close writes the log back into the database
    /// file, which a read-only one cannot do.
    public void Dispose()
    {
        _closing = true;
        _checkpoints?.Dispose();
        lock (_checkpointing)
        {
            _checkpointer?.Dispose();
            _checkpointer = null;
        }
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            foreach (var reader in _allReaders) reader.Dispose();
            _session.Dispose();
            _connection.Dispose();
        }
    }

    /// Copies what the log holds back into the database beside the writer and the readers (a
    /// passive checkpoint waits for nobody); the writer's commits then reuse the log from its start.
    private void Checkpoint()
    {
        lock (_checkpointing)
        {
            if (_closing) return;
            try
            {
                if (_checkpointer == null)
                {
                    _checkpointer = new SqliteConnection(new SqliteConnectionStringBuilder(_readerConnectionString) { Mode = SqliteOpenMode.ReadWrite }.ToString());
                    _checkpointer.Open();
                }
                using var command = _checkpointer.CreateCommand();
                command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
                command.ExecuteNonQuery();
            }
            catch (SqliteException)
            {
                // Busy or shut down: the next tick tries again.
            }
        }
    }

    private Reader TakeReader()
    {
        if (_readers.TryTake(out var reader)) return reader;
        var connection = new SqliteConnection(_readerConnectionString);
        connection.Open();
        reader = new Reader(connection, new SqlSession(connection));
        _allReaders.Add(reader);
        return reader;
    }

    private sealed record Reader(SqliteConnection Connection, SqlSession Session)
    {
        public void Dispose()
        {
            Session.Dispose();
            Connection.Dispose();
        }
    }
}
