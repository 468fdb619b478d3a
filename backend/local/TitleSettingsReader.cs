namespace Backend.Local;

/// The title's settings as they are written, read by hand: the JSON library's first use costs the
/// thread that opens the database tens of milliseconds. Anything but a plain object of known
/// settings with true or false is left to the serializer, so a text that this reader does not take
/// is answered (or refused, with its message) exactly as before.
internal static class TitleSettingsReader
{
    private const string PostStatistics = nameof(TitleSettings.AllowClientToPostPlayerStatistics);

    /// The settings of an object whose members are all known settings with a value of their kind,
    /// in plain ASCII, with white space and comments between; null for any other text.
    public static TitleSettings? TryRead(string json)
    {
        var at = 0;
        if (!Skip(json, ref at) || !Take(json, ref at, '{') || !Skip(json, ref at)) return null;
        var postStatistics = false;
        if (!Take(json, ref at, '}'))
        {
            while (true)
            {
                // The serializer takes no comment between a name and its colon, only white space.
                if (Name(json, ref at) != PostStatistics) return null;
                while (at < json.Length && json[at] is ' ' or '\t' or '\n' or '\r') at++;
                if (!Take(json, ref at, ':') || !Skip(json, ref at)) return null;
                // A member given twice counts as its last value, as the serializer takes it.
                if (Literal(json, ref at, "true")) postStatistics = true;
                else if (Literal(json, ref at, "false")) postStatistics = false;
                else return null;
                if (!Skip(json, ref at)) return null;
                if (Take(json, ref at, '}')) break;
                if (!Take(json, ref at, ',') || !Skip(json, ref at)) return null;
            }
        }
        return Skip(json, ref at) && at == json.Length ? new TitleSettings { AllowClientToPostPlayerStatistics = postStatistics } : null;
    }

    private static bool Take(string json, ref int at, char expected)
    {
        if (at >= json.Length || json[at] != expected) return false;
        at++;
        return true;
    }

    // A quoted name without escapes; null for anything else.
    private static string? Name(string json, ref int at)
    {
        if (!Take(json, ref at, '"')) return null;
        var start = at;
        while (at < json.Length && json[at] != '"')
        {
            if (json[at] is '\\' or < ' ' or > '~') return null;
            at++;
        }
        if (at >= json.Length) return null;
        return json[start..at++];
    }

    // The literal, ended by what may follow a value.
    private static bool Literal(string json, ref int at, string literal)
    {
        if (string.CompareOrdinal(json, at, literal, 0, literal.Length) != 0) return false;
        var end = at + literal.Length;
        if (end < json.Length && json[end] is not (' ' or '\t' or '\n' or '\r' or ',' or '}' or '/')) return false;
        at = end;
        return true;
    }

    // White space and comments; false for a comment left open or a character outside plain ASCII.
    private static bool Skip(string json, ref int at)
    {
        while (at < json.Length)
        {
            var c = json[at];
            if (c is ' ' or '\t' or '\n' or '\r')
            {
                at++;
                continue;
            }
            if (c != '/') return c is >= ' ' and <= '~';
            if (at + 1 >= json.Length) return false;
            if (json[at + 1] == '/')
            {
                at += 2;
                while (at < json.Length && json[at] is not ('\n' or '\r'))
                {
                    if (json[at] is (< ' ' and not '\t') or > '~') return false;
                    at++;
                }
            }
            else if (json[at + 1] == '*')
            {
                var end = json.IndexOf("*/", at + 2, StringComparison.Ordinal);
                if (end < 0) return false;
                for (var i = at + 2; i < end; i++)
                {
                    if (json[i] is (< ' ' and not ('\t' or '\n' or '\r')) or > '~') return false;
                }
                at = end + 2;
            }
            else
            {
                return false;
            }
        }
        return true;
    }
}
