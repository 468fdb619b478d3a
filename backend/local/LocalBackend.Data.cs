/*
 * Serves title data to clients and reads and writes the key-value data kept for each player. Title
 * data is only read here. A player's entries carry a permission, and the player's row carries a
 * data_version that UpdateUserData raises and GetUserData compares, so a client that is up to date
 * gets no entries back. Each method does its database work in a single read or write of the store.
 */
using Wire.Models;

namespace Backend.Local;

public sealed partial class LocalBackend
{
    private object GetTitleData(string playerId, GetTitleDataRequest request)
    {
        var data = _store.Read(db =>
        {
            // No keys, or an empty list, asks for all title data.
            if (request.Keys is not { Count: > 0 } keys)
                return db.Query("SELECT key, value FROM title_data", r => (r.GetString(0), r.GetString(1)));
            var found = new List<(string, string)>();
            // Distinct is needed because ToDictionary below throws on a repeated key. Keys with no
            // stored value are left out of the answer.
            foreach (var key in keys.Distinct())
                if (db.Scalar("SELECT value FROM title_data WHERE key = @k", ("@k", key)) is string value) found.Add((key, value));
            return found;
        });
        return new GetTitleDataResult { Data = data.ToDictionary(e => e.Item1, e => e.Item2) };
    }

    private object GetUserData(string playerId, GetUserDataRequest request)
    {
        // Without a PlayFabId the caller reads their own data, private entries included.
        var target = string.IsNullOrEmpty(request.PlayFabId) ? playerId : request.PlayFabId;
        var publicOnly = target != playerId;
        return _store.Read(db =>
        {
            // A deleted player is answered just like one that never existed.
            var version = db.Scalar("SELECT data_version FROM players WHERE id = @p AND deleted = 0", ("@p", target))
                ?? throw BackendException.AccountNotFound();
            var result = new GetUserDataResult { DataVersion = (uint)Convert.ToInt64(version), Data = [] };
            // With version 5 stored, a client that knows 5 gets version 5 and no entries; one that
            // knows 4 goes on to the rows.
            if (request.IfChangedFromDataVersion is { } known && result.DataVersion <= known) return result;

            var rows = db.Query("SELECT key, value, permission, updated FROM user_data WHERE player_id = @p", r => (
                Key: r.GetString(0),
                Record: new UserDataRecord
                {
                    Value = r.GetString(1),
                    Permission = (UserDataPermission)r.GetInt32(2),
                    LastUpdated = DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(3)).UtcDateTime,
                }), ("@p", target));
            var wanted = request.Keys is { Count: > 0 } keys ? keys.ToHashSet(StringComparer.Ordinal) : null;
            foreach (var (key, record) in rows)
            {
                if (wanted != null && !wanted.Contains(key)) continue;
                // Another player's private entries are skipped without an error, so to the caller
                // they look like missing keys.
                if (publicOnly && record.Permission != UserDataPermission.Public) continue;
                result.Data[key] = record;
            }
            return result;
        });
    }

    private object UpdateUserData(string playerId, UpdateUserDataRequest request)
    {
        CheckUserDataWrite(request);
        // One permission covers all entries of the request. Left out it means Private, and since
        // the upsert overwrites it, updating a Public entry without naming a permission makes it
        // Private.
        var permission = (int)(request.Permission ?? UserDataPermission.Private);
        // Keys are stored trimmed, as the service stores them; a later duplicate wins.
        var data = new List<(string Key, string? Value)>();
        foreach (var (key, value) in request.Data ?? []) data.Add((UserDataKey(key, "Data"), value));
        // ToList runs the key checks now; left lazy, they would throw inside the write, after
        // entries had been stored.
        var removed = (request.KeysToRemove ?? []).Select(key => UserDataKey(key, "KeysToRemove")).ToList();
        var version = _store.Write(db =>
        {
            var changed = false;
            foreach (var (key, value) in data)
            {
                // Any entry in Data counts as a change, even an equal value or a null for a key
                // that is not stored.
                changed = true;
                if (value == null)
                    db.Execute("DELETE FROM user_data WHERE player_id = @p AND key = @k", ("@p", playerId), ("@k", key));
                else
                    db.Execute("""
                        INSERT INTO user_data (player_id, key, value, permission, updated) VALUES (@p, @k, @v, @m, @t)
                        ON CONFLICT (player_id, key) DO UPDATE SET value = excluded.value, permission = excluded.permission,
                            updated = excluded.updated
                        """, ("@p", playerId), ("@k", key), ("@v", value), ("@m", permission), ("@t", Now()));
            }
            // Removals come after the upserts, so a key in both lists ends up removed. Here only a
            // row really deleted counts as a change.
            foreach (var key in removed)
                changed |= db.Execute("DELETE FROM user_data WHERE player_id = @p AND key = @k", ("@p", playerId), ("@k", key)) > 0;
            // Raised once per request: three keys written at version 4 give 5, not 7. A request
            // that changes nothing gets the present version back.
            if (changed) db.Execute("UPDATE players SET data_version = data_version + 1 WHERE id = @p", ("@p", playerId));
            return Convert.ToInt64(db.Scalar("SELECT data_version FROM players WHERE id = @p", ("@p", playerId)));
        });
        return new UpdateUserDataResult { DataVersion = (uint)version };
    }

    /// <summary>
    /// Checks run on the trimmed key, so " !a" is refused like "!a", and a key of blanks like an
    /// empty one. The member names the request's list at fault in the error details.
    /// </summary>
    private static string UserDataKey(string? key, string member)
    {
        var trimmed = key?.Trim();
        if (string.IsNullOrEmpty(trimmed)) throw BackendException.InvalidParams(member, "A user data key must not be empty");
        if (trimmed[0] == '!') throw BackendException.InvalidParams(member, "A user data key must not begin with '!'");
        return trimmed;
    }
}
