namespace Backend.Local;

// The answers given to request ids: a paying call sends the same id with each of its retries, and
// a retry is answered as the call was, for as long as Retention keeps the id.
public sealed partial class StorageTransaction
{
    // Ids that ran out are deleted as new ones come, a few at a time, so none lingers and no
    // write deletes many.
    private const int ExpiredIdsDeletedAtOnce = 16;

    // The limit written out: SQLite takes several times as long over a limit given as a parameter.
    private static readonly string FindExpired =
        $"SELECT rowid FROM request_answers WHERE time < @since ORDER BY time LIMIT {ExpiredIdsDeletedAtOnce}";

    /// The answer kept for the player's request id of this function; null when none is (any more).
    public string? GetRequestAnswer(string playerId, string function, string requestId)
    {
        Check();
        return (string?)_db.Scalar("""
            SELECT answer FROM request_answers WHERE player_id = @p AND function = @f AND request_id = @r AND time >= @since
            """, ("@p", playerId), ("@f", function), ("@r", requestId), ("@since", KeptSince()));
    }

    /// Keeps the answer given to the request id from now on, in place of one that ran out.
    public void KeepRequestAnswer(string playerId, string function, string requestId, string answer)
    {
        CheckWrite();
        _db.Execute("""
            INSERT INTO request_answers (player_id, function, request_id, answer, time) VALUES (@p, @f, @r, @a, @t)
            ON CONFLICT (player_id, function, request_id) DO UPDATE SET answer = excluded.answer, time = excluded.time
            """, ("@p", playerId), ("@f", function), ("@r", requestId), ("@a", answer), ("@t", _time.GetUtcNow().ToUnixTimeMilliseconds()));
        // Found first and deleted one by one: a DELETE over a subquery's rows costs a temporary
        // table each time, though nearly always nothing has run out.
        var expired = _db.Query(FindExpired, r => r.GetInt64(0), ("@since", KeptSince()));
        foreach (var row in expired) _db.Execute("DELETE FROM request_answers WHERE rowid = @r", ("@r", row));
    }

    private long KeptSince() => (_time.GetUtcNow() - Retention.RequestIdsKept).ToUnixTimeMilliseconds();
}
