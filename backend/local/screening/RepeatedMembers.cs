using System.Text;
using System.Text.Json;

namespace Backend.Local;

/// Finds a member named twice in one object of a JSON text, at any depth. The serializer keeps the
/// last of the two where a proxy or a log may read the first, so such a body is refused, not read.
internal static class RepeatedMembers
{
    /// The path of the first member named again in its object ("Data.k", "list[1].a"), or null.
    /// Throws JsonException for text that is not JSON, under the serializer's reading rules.
    public static string? Find(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json);
        var scopes = new List<Scope>();
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                    scopes.Add(new Scope(names: []));
                    break;
                case JsonTokenType.StartArray:
                    scopes.Add(new Scope(names: null));
                    break;
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    scopes.RemoveAt(scopes.Count - 1);
                    NextElement(scopes);
                    break;
                case JsonTokenType.PropertyName:
                    var scope = scopes[^1];
                    var name = reader.GetString()!;
                    if (!scope.Names!.Add(name)) return PathOf(scopes, name);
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

    // A value ended: in an array, the next one is the next element.
    private static void NextElement(List<Scope> scopes)
    {
        if (scopes.Count > 0 && scopes[^1].Names == null) scopes[^1].Index++;
    }

    private static string PathOf(List<Scope> scopes, string name)
    {
        var path = new StringBuilder();
        for (var i = 0; i < scopes.Count - 1; i++)
        {
            if (scopes[i].Names == null) path.Append('[').Append(scopes[i].Index).Append(']');
            else path.Append(path.Length == 0 ? "" : ".").Append(scopes[i].Member);
        }
        return path.Length == 0 ? name : path.Append('.').Append(name).ToString();
    }

    /// An object (the names it has so far, the member being read) or an array (the element being read).
    private sealed class Scope(HashSet<string>? names)
    {
        public HashSet<string>? Names { get; } = names;

        public string? Member { get; set; }

        public int Index { get; set; }
    }
}
