/*
 * Reads and writes the user_data rows of a player, with players.data_version as the change counter
 * clients use to skip unchanged data. Update validates the keys first, then applies the writes,
 * the removals and the version step in one store write. Get reads the version and the rows in one
 * store read, so the version it answers belongs to the data beside it. Another player's data can
 * be read too, but only the public records.
 */
using Wire.Models;

namespace Backend.Local;

/// A player's own key-value data, private or public, with a version that counts its changes.
internal sealed class UserData(SqliteStore store, TimeProvider time)
{
    /// <summary>
    /// Reads the caller's own data, or that of the player named in PlayFabId. Naming oneself there
    /// counts as own data, private records included.
    /// </summary>
    public object Get(string playerId, GetUserDataRequest request)
    {
        var target = string.IsNullOrEmpty(request.PlayFabId) ? playerId : request.PlayFabId;
        var publicOnly = target != playerId;
        return store.Read(db =>
        {
            // A player that is missing or deleted has no matching row, so both are answered as not
            // found.
            var version = db.Scalar("SELECT data_version FROM players WHERE id = @p AND deleted = 0", ("@p", target))
                ?? throw BackendException.AccountNotFound();
            var result = new GetUserDataResult { DataVersion = (uint)Convert.ToInt64(version), Data = [] };
            // With version 8 stored, a caller that knows 8 gets the version and empty data; one
            // that knows 7 gets all the records it asked for, not just those changed since.
            if (request.IfChangedFromDataVersion is { } known && result.DataVersion <= known) return result;

            var rows = db.Query("SELECT key, value, permission, updated FROM user_data WHERE player_id = @p", r => (
                Key: r.GetString(0),
                Record: new UserDataRecord
                {
                    Value = r.GetString(1),
                    Permission = (UserDataPermission)r.GetInt32(2),
                    LastUpdated = DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(3)).UtcDateTime,
                }), ("@p", target));
            // A null or empty key list means no filter. Otherwise keys match exactly, and those
            // without a record are left out.
            var wanted = request.Keys is { Count: > 0 } keys ? keys.ToHashSet(StringComparer.Ordinal) : null;
            foreach (var (key, record) in rows)
            {
                if (wanted != null && !wanted.Contains(key)) continue;
                // Another player's private record is dropped silently, so the caller sees no
                // difference from a missing key.
                if (publicOnly && record.Permission != UserDataPermission.Public) continue;
                result.Data[key] = record;
            }
            return result;
        });
    }

    /// <summary>
    /// Answers the version after the write. Keys are checked before the transaction opens, so one
    /// bad key refuses the whole request.
    /// </summary>
    public object Update(string playerId, UpdateUserDataRequest request)
    {
        RequestScreen.CheckUserDataWrite(request);
        // One permission covers every value written by the call. Without one it is Private, so
        // rewriting a public key that way makes it private.
        var permission = (int)(request.Permission ?? UserDataPermission.Private);
        // Keys are stored trimmed, as the service stores them; a later duplicate wins.
        var data = new List<(string Key, string? Value)>();
        foreach (var (key, value) in request.Data ?? []) data.Add((Key(key, "Data"), value));
        var removed = (request.KeysToRemove ?? []).Select(key => Key(key, "KeysToRemove")).ToList();
        var version = store.Write(db =>
        {
            var changed = false;
            foreach (var (key, value) in data)
            {
                // An entry in Data counts as a change even if its null value deletes nothing,
                // whereas KeysToRemove below counts only when a row was really deleted.
                changed = true;
                if (value == null)
                    db.Execute("DELETE FROM user_data WHERE player_id = @p AND key = @k", ("@p", playerId), ("@k", key));
                else
                    db.Execute("""
                        INSERT INTO user_data (player_id, key, value, permission, updated) VALUES (@p, @k, @v, @m, @t)
                        ON CONFLICT (player_id, key) DO UPDATE SET value = excluded.value, permission = excluded.permission,
                            updated = excluded.updated
                        """, ("@p", playerId), ("@k", key), ("@v", value), ("@m", permission), ("@t", time.GetUtcNow().ToUnixTimeMilliseconds()));
            }
            // Runs after the writes, so a key in both lists ends up removed. The |= operator does
            // not short-circuit, so each delete is executed.
            foreach (var key in removed)
                changed |= db.Execute("DELETE FROM user_data WHERE player_id = @p AND key = @k", ("@p", playerId), ("@k", key)) > 0;
            // One step per call however many keys changed: five writes at version 3 give version
            // 4.
            if (changed) db.Execute("UPDATE players SET data_version = data_version + 1 WHERE id = @p", ("@p", playerId));
            return Convert.ToInt64(db.Scalar("SELECT data_version FROM players WHERE id = @p", ("@p", playerId)));
        });
        return new UpdateUserDataResult { DataVersion = (uint)version };
    }

    /// <summary>
    /// Trims before checking, so " !a" is refused like "!a" and a key of blanks counts as empty.
    /// </summary>
    private static string Key(string? key, string member)
    {
        var trimmed = key?.Trim();
        if (string.IsNullOrEmpty(trimmed)) throw BackendException.InvalidParams(member, "A user data key must not be empty");
        if (trimmed[0] == '!') throw BackendException.InvalidParams(member, "A user data key must not begin with '!'");
        return trimmed;
    }
}
