using System.Text;
using System.Text.Json;

namespace Engine;

/// A value that does not fit its member. Carries the member path, filled in on the way out,
/// so the message can say where; JsonRecords turns it into an ArgumentException.
internal sealed class JsonReadException : Exception
{
    private readonly List<string> _path = new();

    public JsonReadException(string problem) : base(problem)
    {
    }

    public string Path
    {
        get
        {
            var sb = new StringBuilder("$");
            for (var i = _path.Count - 1; i >= 0; i--) sb.Append(_path[i]);
            return sb.ToString();
        }
    }

    public void AddMember(string name) => _path.Add("." + name);

    public void AddIndex(int index) => _path.Add("[" + index + "]");

    public static JsonReadException Expected(string what, ref Utf8JsonReader reader) =>
        new($"expected {what}, found {Describe(ref reader)}");

    private static string Describe(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.Number => "the number " + Raw(ref reader),
        JsonTokenType.String => "a string",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        var other => other.ToString(),
    };

    public static string Raw(ref Utf8JsonReader reader) => Encoding.UTF8.GetString(reader.ValueSpan);
}
