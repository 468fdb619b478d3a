namespace Backend.Local;

// The files of a file database under a running store: the log written back into the database
// every second, and what an operator or the system does to the files meanwhile. Nothing here may
// throw out of the timer: each trouble is told once, in one line, and tried again.
internal sealed partial class SqliteStore
{
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private static readonly TimeSpan CheckpointEvery = TimeSpan.FromSeconds(1);
    // How long a new log waits for the reads under way to end before it is tried at the next commit.
    private static readonly TimeSpan ReadsEnding = TimeSpan.FromSeconds(5);

    private readonly string? _path;
    private readonly string? _logPath;
    private readonly Action<string>? _tell;
    private readonly Timer? _ticks;
    private readonly Lock _checkpointing = new();
    private SqlCheckpointer? _checkpointer;
    private volatile bool _closing;
    // The writer's log has held frames since it was begun, so it is never empty again.
    private volatile bool _logWritten;
    private bool _toldRemoved;
    private bool _toldCheckpoint;
    private bool _toldLog;
    private bool _toldTick;
    private int _ticking;

    /// Once a second: the database and its log looked at, and the log written back into the
    /// database beside the writer and the readers (a passive checkpoint waits for nobody), so the
    /// writer's commits reuse the log from its start.
    internal void Tick()
    {
        // A tick that outlasts the period (a slow disk) is not joined by the next one.
        if (Interlocked.Exchange(ref _ticking, 1) == 1) return;
        try
        {
            if (_closing) return;
            var removed = !File.Exists(_path);
            if (removed && !_toldRemoved)
                Tell($"backend database {_path} was removed under the running server: what it holds is lost when the server stops");
            _toldRemoved = removed;
            // The writer starts a new log before anything more is acknowledged; a checkpoint would
            // open the removed one's empty stand-in.
            if (!removed && _logWritten && LogLost())
            {
                Write(_ => 0);
                return;
            }
            Checkpoint(tellFailure: !removed);
            _toldTick = false;
        }
        catch (Exception e) when (!_closing)
        {
            if (_toldTick) return;
            _toldTick = true;
            Tell($"backend database {_path} could not be looked after ({DataFolder.OneLine(e.Message)}); trying again every second");
        }
        catch
        {
            // Shut down meanwhile.
        }
        finally
        {
            Volatile.Write(ref _ticking, 0);
        }
    }

    private void Checkpoint(bool tellFailure)
    {
        lock (_checkpointing)
        {
            if (_closing) return;
            try
            {
                _checkpointer ??= new SqlCheckpointer(SqliteDb.Open(_path!, SqliteMode.ReadWrite));
                _checkpointer.Session.Execute("PRAGMA wal_checkpoint(PASSIVE)");
                _toldCheckpoint = false;
            }
            catch (Exception e)
            {
                // A connection that failed is not used again: the next tick opens a fresh one.
                _checkpointer?.Dispose();
                _checkpointer = null;
                if (tellFailure && !_toldCheckpoint && SqliteError.Code(e) is not (SqliteBusy or SqliteLocked))
                {
                    _toldCheckpoint = true;
                    Tell($"backend database {_path} could not be checkpointed ({DataFolder.OneLine(e.Message)}); trying again every second with a fresh connection");
                }
            }
        }
    }

    // The connection that writes the log back beside the writer and the readers.
    private sealed class SqlCheckpointer(SqliteDb connection) : IDisposable
    {
        public SqlSession Session { get; } = new(connection);

        public void Dispose()
        {
            Session.Dispose();
            connection.Dispose();
        }
    }

    // The log the writer writes is no longer the file at its path: removed, or an empty one made
    // in its place by a connection opened since.
    private bool LogLost()
    {
        var log = new FileInfo(_logPath!);
        return !log.Exists || log.Length == 0;
    }

    /// In the writer's turn, after a commit and before it is acknowledged: a log removed under the
    /// store holds commits in a file nobody can open again; they go into the database, and the
    /// connections start a new log.
    private void KeepLog()
    {
        // Rows changed and taken back write nothing: only a log seen with frames can be lost.
        if (!_logWritten)
        {
            _logWritten = !LogLost();
            return;
        }
        if (!LogLost()) return;
        try
        {
            if (StartNewLog())
            {
                _toldLog = false;
                Tell($"backend database log {_logPath} was removed under the running server; what it held is kept in {_path}, and a new log is started");
            }
        }
        catch (Exception e)
        {
            if (_toldLog) return;
            _toldLog = true;
            Tell($"backend database log {_logPath} was removed under the running server and no new one could be started ({DataFolder.OneLine(e.Message)}); trying again at the next commit");
        }
    }

    // The database itself gone: a new log would begin a new, empty database in its place.
    private bool StartNewLog()
    {
        if (!File.Exists(_path)) return false;
        if (!_connections.TryEnterWriteLock(ReadsEnding)) return false;
        try
        {
            // Everything committed into the database file, synced, and the log emptied; no reader
            // holds an older state meanwhile.
            var busy = _session.Query("PRAGMA wal_checkpoint(TRUNCATE)", r => r.GetInt64(0));
            if (busy is not [0]) throw new InvalidOperationException("the log could not be written back into the database");
            // The new writer first: should it fail, the old one goes on.
            var (connection, session) = OpenWriter(_path);
            lock (_checkpointing)
            {
                _checkpointer?.Dispose();
                _checkpointer = null;
            }
            foreach (var reader in _allReaders) reader.Dispose();
            _allReaders.Clear();
            _readers.Clear();
            _session.Dispose();
            _connection.Dispose();
            (_connection, _session) = (connection, session);
            _logWritten = false;
            return true;
        }
        finally
        {
            _connections.ExitWriteLock();
        }
    }

    private void StopTicks()
    {
        _closing = true;
        _ticks?.Dispose();
        lock (_checkpointing)
        {
            _checkpointer?.Dispose();
            _checkpointer = null;
        }
    }

    private void Tell(string line)
    {
        try
        {
            _tell?.Invoke(line);
        }
        catch
        {
            // A log that cannot be written must not end the store's timer or its writer.
        }
    }
}
