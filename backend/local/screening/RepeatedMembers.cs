using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Backend.Local;

/// Finds a member named twice in one object of a JSON text, at any depth. The serializer keeps the
/// last of the two where a proxy or a log may read the first, so such a body is refused, not read.
internal static class RepeatedMembers
{
    // An object with up to this many members is searched name by name; a larger one takes a set.
    private const int NamesSearched = 16;
    // Lists grown larger by a body of many members are not kept for the next one.
    private const int KeptCapacity = 256;

    [ThreadStatic]
    private static Lists? _spare;

    /// The path of the first member named again in its object ("Data.k", "list[1].a"), or null.
    /// Throws JsonException for text that is not JSON, under the serializer's reading rules.
    public static string? Find(ReadOnlySpan<byte> json)
    {
        // Each thread keeps its lists from call to call: a body's search then allocates its names only.
        var lists = _spare ?? new Lists();
        _spare = null;
        try
        {
            return Find(json, lists.Scopes, lists.Names);
        }
        finally
        {
            if (lists.Scopes.Capacity <= KeptCapacity && lists.Names.Capacity <= KeptCapacity)
            {
                lists.Scopes.Clear();
                lists.Names.Clear();
                _spare = lists;
            }
        }
    }

    // The names of the objects open, each object's from its Start on: an inner object's are gone
    // again before its outer one goes on.
    private static string? Find(ReadOnlySpan<byte> json, List<Scope> scopes, List<string> names)
    {
        var reader = new Utf8JsonReader(json);
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                    scopes.Add(new Scope { IsObject = true, Start = names.Count });
                    break;
                case JsonTokenType.StartArray:
                    scopes.Add(new Scope { Start = names.Count });
                    break;
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    var start = scopes[^1].Start;
                    names.RemoveRange(start, names.Count - start);
                    scopes.RemoveAt(scopes.Count - 1);
                    NextElement(scopes);
                    break;
                case JsonTokenType.PropertyName:
                    ref var scope = ref CollectionsMarshal.AsSpan(scopes)[^1];
                    var name = reader.GetString()!;
                    if (Repeats(names, ref scope, name)) return PathOf(scopes, name);
                    scope.Member = name;
                    break;
                default:
                    NextElement(scopes);
                    break;
            }
        }
        return null;
    }

    /// As Find, for text that may hold JSON (a function may read it as such); null also when it does not.
    public static string? FindInText(string text)
    {
        try
        {
            return Find(Encoding.UTF8.GetBytes(text));
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // Whether the object has the name already; otherwise it is kept as one of the object's.
    private static bool Repeats(List<string> names, ref Scope scope, string name)
    {
        if (scope.Set != null) return !scope.Set.Add(name);
        for (var i = scope.Start; i < names.Count; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return true;
        if (names.Count - scope.Start < NamesSearched)
        {
            names.Add(name);
            return false;
        }
        // The object is the innermost one open, so the names from its Start on are all its own.
        scope.Set = new HashSet<string>(names.GetRange(scope.Start, names.Count - scope.Start), StringComparer.Ordinal) { name };
        names.RemoveRange(scope.Start, names.Count - scope.Start);
        return false;
    }

    // A value ended: in an array, the next one is the next element.
    private static void NextElement(List<Scope> scopes)
    {
        if (scopes.Count > 0 && !scopes[^1].IsObject) CollectionsMarshal.AsSpan(scopes)[^1].Index++;
    }

    private static string PathOf(List<Scope> scopes, string name)
    {
        var path = new StringBuilder();
        for (var i = 0; i < scopes.Count - 1; i++)
        {
            if (!scopes[i].IsObject) path.Append('[').Append(scopes[i].Index).Append(']');
            else path.Append(path.Length == 0 ? "" : ".").Append(scopes[i].Member);
        }
        return path.Length == 0 ? name : path.Append('.').Append(name).ToString();
    }

    private sealed class Lists
    {
        public List<Scope> Scopes { get; } = [];

        public List<string> Names { get; } = [];
    }

    /// An object (the member being read, and past NamesSearched members the set of its names) or
    /// an array (the element being read).
    private struct Scope
    {
        public bool IsObject;
        public int Start;
        public string? Member;
        public int Index;
        public HashSet<string>? Set;
    }
}
