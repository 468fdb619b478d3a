using System.Text.Json;

namespace Backend.Local;

// The operator's side: seeding, the social-network stand-in, and looking into a player's state.
public sealed partial class LocalBackend
{
    /// Upserts title data from a JSON object of key -> text value.
    public void SeedTitleData(string json)
    {
        var entries = ReadTitleData(json);
        _store.Write(db =>
        {
            foreach (var (key, value) in entries) UpsertTitleData(db, key, value);
            return 0;
        });
    }

    /// A file that cannot be read or does not hold an object of texts is an InvalidDataException
    /// whose one-line message says which file and why; nothing is seeded from it then.
    public void SeedTitleDataFile(string path) => FromSeedFile(path, SeedTitleData);

    /// SeedTitleDataIfEmpty from a file, failing as SeedTitleDataFile does.
    public bool SeedTitleDataFileIfEmpty(string path) => FromSeedFile(path, json => SeedTitleDataIfEmpty(json));

    private static void FromSeedFile(string path, Action<string> seed) => FromSeedFile(path, json =>
    {
        seed(json);
        return true;
    });

    private static T FromSeedFile<T>(string path, Func<string, T> seed)
    {
        try
        {
            return seed(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException)
        {
            throw new InvalidDataException($"title data seed {path} cannot be used: {e.Message.ReplaceLineEndings(" ")}", e);
        }
    }

    /// Seeds only a backend that holds no title data yet, so a title's own changes are kept.
    /// True when it seeded.
    public bool SeedTitleDataIfEmpty(string json)
    {
        var entries = ReadTitleData(json);
        return _store.Write(db =>
        {
            if (db.Scalar("SELECT 1 FROM title_data LIMIT 1") != null) return false;
            foreach (var (key, value) in entries) UpsertTitleData(db, key, value);
            return true;
        });
    }

    /// In a backend that holds title data already, every entry of the seed whose stored value is
    /// still one that an earlier seed wrote (former: key -> the values earlier seeds held) takes the
    /// seed's value; entries the title changed, and keys the seed lacks, are kept. Answers the keys
    /// written, in order.
    public IReadOnlyList<string> UpdateSeededTitleData(string json, string formerJson)
    {
        var entries = ReadTitleData(json);
        var former = ReadFormerTitleData(formerJson);
        return _store.Write(db =>
        {
            var written = new List<string>();
            foreach (var (key, value) in entries)
            {
                if (!former.TryGetValue(key, out var earlier)) continue;
                var stored = (string?)db.Scalar("SELECT value FROM title_data WHERE key = @k", ("@k", key));
                if (stored == null || stored == value || !earlier.Contains(stored)) continue;
                UpsertTitleData(db, key, value);
                written.Add(key);
            }
            written.Sort(StringComparer.Ordinal);
            return written;
        });
    }

    /// UpdateSeededTitleData from two files, failing as SeedTitleDataFile does.
    public IReadOnlyList<string> UpdateSeededTitleDataFiles(string path, string formerPath) =>
        FromSeedFile(formerPath, former => FromSeedFile(path, json => UpdateSeededTitleData(json, former)));

    /// A null value removes the key.
    public void SetTitleData(string key, string? value) => _store.Write(db =>
        value == null ? db.Execute("DELETE FROM title_data WHERE key = @k", ("@k", key)) : UpsertTitleData(db, key, value));

    /// Makes an access token known, as the social network would, with the account's friends.
    public void RegisterFacebookToken(string accessToken, string facebookId, string fullName,
        IEnumerable<string>? friendFacebookIds = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(accessToken);
        ArgumentException.ThrowIfNullOrEmpty(facebookId);
        _social.Register(accessToken, facebookId, fullName, friendFacebookIds);
    }

    public string? FindPlayerByCustomId(string customId) =>
        _store.Read(db => (string?)db.Scalar("SELECT player_id FROM custom_ids WHERE custom_id = @c", ("@c", customId)));

    /// Marks the account deleted: its logins answer AccountDeleted and its tickets stop working.
    public bool DeletePlayer(string playerId)
    {
        return _store.Write(db =>
            {
                _sessions.RevokePlayer(db, playerId);
                return db.Execute("UPDATE players SET deleted = 1 WHERE id = @p", ("@p", playerId)) == 1;
            },
            afterCommit: done =>
            {
                if (done) _ranks.RemovePlayer(playerId);
            });
    }

    /// Bars the account: its logins answer AccountBanned and its tickets stop working, until LiftBan.
    public bool BanPlayer(string playerId)
    {
        return _store.Write(db =>
        {
            if (db.Scalar("SELECT 1 FROM players WHERE id = @p", ("@p", playerId)) == null) return false;
            db.Execute("INSERT OR IGNORE INTO banned_players (player_id, since) VALUES (@p, @t)", ("@p", playerId), ("@t", Now()));
            _sessions.RevokePlayer(db, playerId);
            return true;
        });
    }

    /// True when the account was banned.
    public bool LiftBan(string playerId) =>
        _store.Write(db => db.Execute("DELETE FROM banned_players WHERE player_id = @p", ("@p", playerId))) == 1;

    public int GetBalance(string playerId, string currency) => InRead(tx => tx.GetBalance(playerId, currency));

    public bool TryChangeBalance(string playerId, string currency, int delta, out int balance)
    {
        var (changed, result) = InTransaction(tx => (tx.TryChangeBalance(playerId, currency, delta, out var b), b));
        balance = result;
        return changed;
    }

    public IReadOnlyList<PlayerEvent> GetPlayerEvents(string playerId) => _store.Read(db =>
        db.Query("SELECT name, body, time FROM events WHERE player_id = @p ORDER BY id",
            r => new PlayerEvent(r.GetString(0), r.GetString(1), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(2))),
            ("@p", playerId)));

    private static List<(string Key, string Value)> ReadTitleData(string json)
    {
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new ArgumentException("Title data must be a JSON object of key -> text value", nameof(json));
        var entries = new List<(string, string)>();
        foreach (var entry in document.RootElement.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.String)
                throw new ArgumentException($"Title data \"{entry.Name}\" must be a text value", nameof(json));
            entries.Add((entry.Name, entry.Value.GetString()!));
        }
        return entries;
    }

    private static Dictionary<string, HashSet<string>> ReadFormerTitleData(string json)
    {
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new ArgumentException("Former title data must be a JSON object of key -> list of text values", nameof(json));
        var former = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var entry in document.RootElement.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.Array || entry.Value.EnumerateArray().Any(value => value.ValueKind != JsonValueKind.String))
                throw new ArgumentException($"Former title data \"{entry.Name}\" must be a list of text values", nameof(json));
            former[entry.Name] = entry.Value.EnumerateArray().Select(value => value.GetString()!).ToHashSet(StringComparer.Ordinal);
        }
        return former;
    }

    private static int UpsertTitleData(SqlSession db, string key, string value) =>
        db.Execute("INSERT INTO title_data (key, value) VALUES (@k, @v) ON CONFLICT (key) DO UPDATE SET value = excluded.value",
            ("@k", key), ("@v", value));
}
