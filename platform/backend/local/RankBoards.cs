namespace Platform.Backend.Local;

/// The boards of every statistic, each read from the database the first time it is asked for
/// and then kept in step by the writes that change it (in the writer's turn, after their commit).
/// Readers look at a board under a read lock, so they run side by side and wait only for the
/// short in-memory change of a write, never for a statement.
internal sealed class RankBoards(SqliteStore store)
{
    private readonly ReaderWriterLockSlim _lock = new(LockRecursionPolicy.NoRecursion);
    private readonly Dictionary<string, RankBoard> _boards = new(StringComparer.Ordinal);

    /// Boards held in memory.
    public int Kept
    {
        get
        {
            _lock.EnterReadLock();
            try
            {
                return _boards.Count;
            }
            finally
            {
                _lock.ExitReadLock();
            }
        }
    }

    public T Read<T>(string statistic, Func<RankBoard, T> read)
    {
        var board = Board(statistic);
        _lock.EnterReadLock();
        try
        {
            return read(board);
        }
        finally
        {
            _lock.ExitReadLock();
        }
    }

    /// Called in the writer's turn after the statistics were committed.
    public void Set(string statistic, Standing standing) => Change(board => board.Set(standing), statistic);

    /// Called in the writer's turn after the player was marked deleted: it leaves every board.
    public void RemovePlayer(string playerId)
    {
        _lock.EnterWriteLock();
        try
        {
            foreach (var board in _boards.Values) board.Remove(playerId);
        }
        finally
        {
            _lock.ExitWriteLock();
        }
    }

    private void Change(Action<RankBoard> change, string statistic)
    {
        _lock.EnterWriteLock();
        try
        {
            // A board nobody asked for yet is read whole when first asked for.
            if (_boards.TryGetValue(statistic, out var board)) change(board);
        }
        finally
        {
            _lock.ExitWriteLock();
        }
    }

    private RankBoard Board(string statistic)
    {
        _lock.EnterReadLock();
        try
        {
            if (_boards.TryGetValue(statistic, out var known)) return known;
        }
        finally
        {
            _lock.ExitReadLock();
        }
        // Read in the writer's turn, so no write lands between the read and the board's keeping.
        return store.Exclusive(db =>
        {
            var standings = db.Query("""
                SELECT s.player_id, s.value, s.updated FROM statistics s JOIN players p ON p.id = s.player_id
                WHERE s.name = @n AND p.deleted = 0
                """, r => new Standing(r.GetString(0), r.GetInt64(1), r.GetInt64(2)), ("@n", statistic));
            _lock.EnterWriteLock();
            try
            {
                if (_boards.TryGetValue(statistic, out var board)) return board;
                board = new RankBoard(standings);
                // A statistic nobody posted keeps no board: names are the clients' to choose.
                if (board.Count > 0) _boards[statistic] = board;
                return board;
            }
            finally
            {
                _lock.ExitWriteLock();
            }
        });
    }
}
