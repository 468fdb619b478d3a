using System.Text.Json;
using Wire.Models;

namespace Backend.Local;

/// The title's data: text values by key, read by every player and written by the operator, seeded
/// from the application's file.
internal sealed class TitleData(SqliteStore store)
{
    // The text of the seed file the title data was last seeded from, kept while nothing else has
    // written the title data since.
    private const string SeededKey = "title data seed";

    public object Get(string playerId, GetTitleDataRequest request)
    {
        var data = store.Read(db =>
        {
            if (request.Keys is not { Count: > 0 } keys)
                return db.Query("SELECT key, value FROM title_data", r => (r.GetString(0), r.GetString(1)));
            var found = new List<(string, string)>();
            foreach (var key in keys.Distinct())
                if (db.Scalar("SELECT value FROM title_data WHERE key = @k", ("@k", key)) is string value) found.Add((key, value));
            return found;
        });
        return new GetTitleDataResult { Data = data.ToDictionary(e => e.Item1, e => e.Item2) };
    }

    /// Upserts title data from a JSON object of key -> text value.
    public void Seed(string json)
    {
        var entries = ReadTitleData(json);
        store.Write(db =>
        {
            foreach (var (key, value) in entries) Upsert(db, key, value);
            return 0;
        });
    }

    /// Seed, from a seed file's text: nothing to do when the title data is what this very text
    /// seeded last and nothing has written it since, so a start reads no JSON and commits nothing.
    public void SeedFile(string json)
    {
        if (store.Exclusive(db => db.Scalar("SELECT value FROM meta WHERE key = @k", ("@k", SeededKey))) as string == json) return;
        var entries = ReadTitleData(json);
        store.Write(db =>
        {
            foreach (var (key, value) in entries) Upsert(db, key, value);
            db.Execute("INSERT INTO meta (key, value) VALUES (@k, @v) ON CONFLICT (key) DO UPDATE SET value = excluded.value",
                ("@k", SeededKey), ("@v", json));
            return 0;
        });
    }

    /// Seeds only a backend that holds no title data yet, so a title's own changes are kept.
    /// True when it seeded.
    public bool SeedIfEmpty(string json)
    {
        var entries = ReadTitleData(json);
        return store.Write(db =>
        {
            if (db.Scalar("SELECT 1 FROM title_data LIMIT 1") != null) return false;
            foreach (var (key, value) in entries) Upsert(db, key, value);
            return true;
        });
    }

    /// In a backend that holds title data already, every entry of the seed whose stored value is
    /// still one that an earlier seed wrote (former: key -> the values earlier seeds held) takes the
    /// seed's value; entries the title changed, and keys the seed lacks, are kept. Answers the keys
    /// written, in order.
    public IReadOnlyList<string> UpdateSeeded(string json, string formerJson)
    {
        var entries = ReadTitleData(json);
        var former = ReadFormerTitleData(formerJson);
        return store.Write(db =>
        {
            var written = new List<string>();
            foreach (var (key, value) in entries)
            {
                if (!former.TryGetValue(key, out var earlier)) continue;
                var stored = (string?)db.Scalar("SELECT value FROM title_data WHERE key = @k", ("@k", key));
                if (stored == null || stored == value || !earlier.Contains(stored)) continue;
                Upsert(db, key, value);
                written.Add(key);
            }
            written.Sort(StringComparer.Ordinal);
            return written;
        });
    }

    /// A null value removes the key.
    public void Set(string key, string? value) => store.Write(db =>
    {
        if (value != null) return Upsert(db, key, value);
        db.Execute("DELETE FROM meta WHERE key = @k", ("@k", SeededKey));
        return db.Execute("DELETE FROM title_data WHERE key = @k", ("@k", key));
    });

    /// What a seed file gives: a file that cannot be read or does not hold an object of texts is an
    /// InvalidDataException whose one-line message says which file and why; nothing is seeded from it then.
    public static T FromSeedFile<T>(string path, Func<string, T> seed)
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

    // Whatever writes the title data leaves the next seed file to be taken again.
    private static int Upsert(SqlSession db, string key, string value)
    {
        db.Execute("DELETE FROM meta WHERE key = @k", ("@k", SeededKey));
        return db.Execute("INSERT INTO title_data (key, value) VALUES (@k, @v) ON CONFLICT (key) DO UPDATE SET value = excluded.value",
            ("@k", key), ("@v", value));
    }
}
