namespace Backend.Local;

/// The storage of one transaction: everything done through it commits together or not at all.
/// Valid only inside the callback that received it.
public sealed partial class StorageTransaction
{
    private readonly SqlSession _db;
    private readonly TimeProvider _time;
    private readonly bool _readOnly;
    private bool _closed;

    internal StorageTransaction(SqlSession db, TimeProvider time, bool readOnly = false)
    {
        _db = db;
        _time = time;
        _readOnly = readOnly;
    }

    public int GetBalance(string playerId, string currency) => GetStoredBalance(playerId, currency).Amount;

    /// The balance with its version; 0 and 0 for a balance never changed.
    public StoredBalance GetStoredBalance(string playerId, string currency)
    {
        Check();
        var rows = _db.Query("SELECT amount, version FROM balances WHERE player_id = @p AND currency = @c",
            r => new StoredBalance(r.GetInt32(0), r.GetInt64(1)), ("@p", playerId), ("@c", currency));
        return rows.Count == 0 ? default : rows[0];
    }

    /// Adds delta (negative to spend); refuses, changing nothing, when the balance would go below
    /// zero or leave the 32-bit range.
    public bool TryChangeBalance(string playerId, string currency, int delta, out int balance)
    {
        var changed = TryChangeStoredBalance(playerId, currency, delta, out var state);
        balance = state.Amount;
        return changed;
    }

    /// As above, with the version the change gave the balance: above every earlier one of it, and
    /// at least the time of the change in Unix milliseconds, so that a balance made again (another
    /// account, a new database) still counts as newer than what a device saw before.
    public bool TryChangeStoredBalance(string playerId, string currency, int delta, out StoredBalance state)
    {
        var current = GetStoredBalance(playerId, currency);
        var next = (long)current.Amount + delta;
        CheckWrite();
        if (next < 0 || next > int.MaxValue)
        {
            state = current;
            return false;
        }
        var version = Math.Max(current.Version + 1, _time.GetUtcNow().ToUnixTimeMilliseconds());
        _db.Execute("""
            INSERT INTO balances (player_id, currency, amount, version) VALUES (@p, @c, @a, @v)
            ON CONFLICT (player_id, currency) DO UPDATE SET amount = excluded.amount, version = excluded.version
            """, ("@p", playerId), ("@c", currency), ("@a", next), ("@v", version));
        state = new StoredBalance((int)next, version);
        return true;
    }

    public string? GetPlayerRecord(string playerId, string key)
    {
        Check();
        return (string?)_db.Scalar("SELECT json FROM player_records WHERE player_id = @p AND key = @k", ("@p", playerId), ("@k", key));
    }

    /// A null json removes the record.
    public void SetPlayerRecord(string playerId, string key, string? json)
    {
        CheckWrite();
        if (json == null)
            _db.Execute("DELETE FROM player_records WHERE player_id = @p AND key = @k", ("@p", playerId), ("@k", key));
        else
            _db.Execute("""
                INSERT INTO player_records (player_id, key, json) VALUES (@p, @k, @j)
                ON CONFLICT (player_id, key) DO UPDATE SET json = excluded.json
                """, ("@p", playerId), ("@k", key), ("@j", json));
    }

    public string? GetTitleRecord(string key)
    {
        Check();
        return (string?)_db.Scalar("SELECT json FROM title_records WHERE key = @k", ("@k", key));
    }

    /// A null json removes the record.
    public void SetTitleRecord(string key, string? json)
    {
        CheckWrite();
        if (json == null)
            _db.Execute("DELETE FROM title_records WHERE key = @k", ("@k", key));
        else
            _db.Execute("INSERT INTO title_records (key, json) VALUES (@k, @j) ON CONFLICT (key) DO UPDATE SET json = excluded.json",
                ("@k", key), ("@j", json));
    }

    public string? GetTitleData(string key)
    {
        Check();
        return (string?)_db.Scalar("SELECT value FROM title_data WHERE key = @k", ("@k", key));
    }

    /// The player keeps its newest events only (Retention); the older ones go as new ones come,
    /// at every so-many-th event of its own, whoever else writes between.
    public void AppendEvent(string playerId, string name, string body)
    {
        CheckWrite();
        _db.Execute("INSERT INTO events (player_id, name, body, time) VALUES (@p, @n, @b, @t)",
            ("@p", playerId), ("@n", name), ("@b", body), ("@t", _time.GetUtcNow().ToUnixTimeMilliseconds()));
        var appended = Convert.ToInt64(_db.Scalar("""
            INSERT INTO events_appended (player_id, count) VALUES (@p, 1)
            ON CONFLICT (player_id) DO UPDATE SET count = count + 1 RETURNING count
            """, ("@p", playerId)));
        if (appended % Retention.EventsTrimmedEvery != 0) return;
        _db.Execute("""
            DELETE FROM events WHERE id IN (SELECT id FROM events WHERE player_id = @p AND id <
                (SELECT id FROM events WHERE player_id = @p ORDER BY id DESC LIMIT 1 OFFSET @k) ORDER BY id LIMIT @n)
            """, ("@p", playerId), ("@k", Retention.EventsPerPlayer - 1), ("@n", Retention.EventsDeletedAtOnce));
    }

    internal void Close() => _closed = true;

    private void Check() => ObjectDisposedException.ThrowIf(_closed, this);

    private void CheckWrite()
    {
        Check();
        if (_readOnly) throw new InvalidOperationException("This storage view is read-only; write inside Transaction");
    }
}
