namespace Backend.Local;

/// The boards of every statistic, each read from the database the first time it is asked for
/// and then kept in step by the writes that change it (in the writer's turn, after their commit).
/// A board is read once, on a reader connection beside the writer: readers that come meanwhile
/// wait for that one read, writes go on, and what they commit meanwhile is applied to the board
/// once it is read. Each board has a lock of its own, so readers of one run side by side and wait
/// only for the short in-memory change of a write to that board.
internal sealed class RankBoards(SqliteStore store)
{
    private readonly Lock _lock = new();
    private readonly Dictionary<string, Held> _boards = new(StringComparer.Ordinal);
    private int _loads;
    private int _waiting;

    /// Runs in each load after the board's rows were read (tests hold a load with it).
    internal Action? WhileLoading { get; set; }

    /// Boards read from the database so far.
    public int Loads => Volatile.Read(ref _loads);

    /// Readers waiting for another's read of a board.
    internal int WaitingForLoad => Volatile.Read(ref _waiting);

    /// Boards held in memory, loaded or loading.
    public int Kept
    {
        get
        {
            lock (_lock) return _boards.Count;
        }
    }

    public T Read<T>(string statistic, Func<RankBoard, T> read)
    {
        Held? held;
        RankBoard? board;
        var load = false;
        lock (_lock)
        {
            if (!_boards.TryGetValue(statistic, out held))
            {
                _boards[statistic] = held = new Held();
                load = true;
            }
            board = held.Board;
        }
        board ??= load ? Load(statistic, held) : WaitForLoad(held);
        held.Lock.EnterReadLock();
        try
        {
            return read(board);
        }
        finally
        {
            held.Lock.ExitReadLock();
        }
    }

    private RankBoard WaitForLoad(Held held)
    {
        Interlocked.Increment(ref _waiting);
        try
        {
            return held.Loaded.Task.GetAwaiter().GetResult();
        }
        finally
        {
            Interlocked.Decrement(ref _waiting);
        }
    }

    /// Called in the writer's turn after the statistics were committed.
    public void Set(string statistic, Standing standing)
    {
        Held? held;
        RankBoard? board;
        lock (_lock)
        {
            // A board nobody asked for yet is read whole when first asked for.
            if (!_boards.TryGetValue(statistic, out held)) return;
            board = held.Board;
            if (board == null)
            {
                held.Pending!.Add(new Change(standing, null));
                return;
            }
        }
        Apply(held, board, new Change(standing, null));
    }

    /// Called in the writer's turn after the player was marked deleted: it leaves every board.
    public void RemovePlayer(string playerId)
    {
        var loaded = new List<(Held, RankBoard)>();
        lock (_lock)
        {
            foreach (var held in _boards.Values)
            {
                if (held.Board is { } board) loaded.Add((held, board));
                else held.Pending!.Add(new Change(null, playerId));
            }
        }
        foreach (var (held, board) in loaded) Apply(held, board, new Change(null, playerId));
    }

    private static void Apply(Held held, RankBoard board, Change change)
    {
        held.Lock.EnterWriteLock();
        try
        {
            change.ApplyTo(board);
        }
        finally
        {
            held.Lock.ExitWriteLock();
        }
    }

    // The board as committed when its rows are read, then every change committed since it was
    // registered as loading: each change sets or removes one player outright, so one the rows
    // already held is applied again to the same effect.
    private RankBoard Load(string statistic, Held held)
    {
        try
        {
            // The rows in board order straight from the rank index, and the deleted players (few)
            // left out here: a join looking up each row's player would take most of the read.
            var standings = store.Read(db =>
            {
                var deleted = db.Query("SELECT id FROM players WHERE deleted <> 0", r => r.GetString(0)).ToHashSet(StringComparer.Ordinal);
                var rows = db.Query("SELECT player_id, value, updated FROM statistics WHERE name = @n ORDER BY value DESC, updated, player_id",
                    r => new Standing(r.GetString(0), r.GetInt64(1), r.GetInt64(2)), ("@n", statistic));
                if (deleted.Count > 0) rows.RemoveAll(s => deleted.Contains(s.PlayerId));
                return rows;
            });
            WhileLoading?.Invoke();
            var board = new RankBoard(standings);
            Interlocked.Increment(ref _loads);
            lock (_lock)
            {
                foreach (var change in held.Pending!) change.ApplyTo(board);
                held.Pending = null;
                // A statistic nobody posted keeps no board: names are the clients' to choose.
                if (board.Count > 0) held.Board = board;
                else _boards.Remove(statistic);
            }
            held.Loaded.SetResult(board);
            return board;
        }
        catch (Exception e)
        {
            lock (_lock) _boards.Remove(statistic);
            held.Loaded.SetException(e);
            throw;
        }
    }

    private sealed class Held
    {
        /// Null while loading.
        public RankBoard? Board;

        /// The changes committed while loading, in commit order; null once loaded.
        public List<Change>? Pending = [];

        public readonly TaskCompletionSource<RankBoard> Loaded = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public readonly ReaderWriterLockSlim Lock = new(LockRecursionPolicy.NoRecursion);
    }

    /// A player's new standing, or a player taken off.
    private readonly record struct Change(Standing? Set, string? RemovedPlayer)
    {
        public void ApplyTo(RankBoard board)
        {
            if (Set is { } standing) board.Set(standing);
            else board.Remove(RemovedPlayer!);
        }
    }
}
