namespace Engine;

/// The preference file as the store writes it, read and written by hand for the values a game
/// keeps (whole numbers and texts of printable ASCII), so a start and a save load no JSON library.
/// Each side takes only what it is sure to do as the JSON library does, byte for byte and value for
/// value; for anything else (a float, a character the writer escapes otherwise, white space, a
/// file damaged or written by other hands) it answers null and the library reads or writes the file.
internal static class PreferenceText
{
    private static ReadOnlySpan<byte> IntKind => "int"u8;
    private static ReadOnlySpan<byte> StringKind => "string"u8;

    /// The file's values, or null when the JSON library has to read it.
    public static Dictionary<string, PreferenceValue>? TryRead(ReadOnlySpan<byte> bytes)
    {
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        var at = 0;
        if (!Take(bytes, ref at, (byte)'{')) return null;
        if (Take(bytes, ref at, (byte)'}')) return at == bytes.Length ? values : null;
        while (true)
        {
            if (ReadText(bytes, ref at) is not { } key || !Take(bytes, ref at, (byte)':') || !Take(bytes, ref at, (byte)'{')) return null;
            if (!Take(bytes, ref at, (byte)'"')) return null;
            PreferenceValue value;
            if (Kind(bytes, ref at, IntKind))
            {
                if (ReadInt(bytes, ref at) is not { } number) return null;
                value = PreferenceValue.Of(number);
            }
            else if (Kind(bytes, ref at, StringKind))
            {
                if (ReadText(bytes, ref at) is not { } text) return null;
                value = PreferenceValue.Of(text);
            }
            else return null;
            if (!Take(bytes, ref at, (byte)'}')) return null;
            values[key] = value;
            if (Take(bytes, ref at, (byte)'}')) return at == bytes.Length ? values : null;
            if (!Take(bytes, ref at, (byte)',')) return null;
        }
    }

    /// The file's bytes for the entries, or null when the JSON library has to write them.
    public static byte[]? TryWrite(ReadOnlySpan<KeyValuePair<string, PreferenceValue>> entries)
    {
        var output = new List<byte>(256) { (byte)'{' };
        foreach (var (key, value) in entries)
        {
            if (output.Count > 1) output.Add((byte)',');
            if (!WriteText(output, key)) return null;
            output.AddRange(":{\""u8);
            switch (value.Kind)
            {
                case PreferenceKind.Int:
                    output.AddRange("int\":"u8);
                    foreach (var digit in value.Int.ToString(System.Globalization.CultureInfo.InvariantCulture)) output.Add((byte)digit);
                    break;
                case PreferenceKind.String:
                    output.AddRange("string\":"u8);
                    if (!WriteText(output, value.Text)) return null;
                    break;
                default:
                    return null;
            }
            output.Add((byte)'}');
        }
        output.Add((byte)'}');
        return [.. output];
    }

    private static bool Take(ReadOnlySpan<byte> bytes, ref int at, byte expected)
    {
        if (at >= bytes.Length || bytes[at] != expected) return false;
        at++;
        return true;
    }

    // A kind's name as the writer writes it, with its closing quote and colon.
    private static bool Kind(ReadOnlySpan<byte> bytes, ref int at, ReadOnlySpan<byte> kind)
    {
        var end = at + kind.Length + 2;
        if (end > bytes.Length || !bytes[at..(at + kind.Length)].SequenceEqual(kind) || bytes[end - 2] != '"' || bytes[end - 1] != ':') return false;
        at = end;
        return true;
    }

    // A whole number as JSON writes one, within the 32-bit range; null for anything else.
    private static int? ReadInt(ReadOnlySpan<byte> bytes, ref int at)
    {
        var start = at;
        if (at < bytes.Length && bytes[at] == '-') at++;
        var digits = at;
        while (at < bytes.Length && bytes[at] is >= (byte)'0' and <= (byte)'9') at++;
        var count = at - digits;
        // No digits, a leading zero, or a fraction or exponent that follows.
        if (count == 0 || (count > 1 && bytes[digits] == '0') || count > 10) return null;
        if (at < bytes.Length && bytes[at] is (byte)'.' or (byte)'e' or (byte)'E') return null;
        long number = 0;
        for (var i = digits; i < at; i++) number = number * 10 + (bytes[i] - '0');
        if (digits > start) number = -number;
        return number is >= int.MinValue and <= int.MaxValue ? (int)number : null;
    }

    // A quoted text of printable ASCII, with the two escapes the writer makes; null for anything else.
    private static string? ReadText(ReadOnlySpan<byte> bytes, ref int at)
    {
        if (!Take(bytes, ref at, (byte)'"')) return null;
        var text = new System.Text.StringBuilder();
        while (at < bytes.Length)
        {
            var b = bytes[at++];
            if (b == '"') return text.ToString();
            if (b is < 0x20 or > 0x7E) return null;
            if (b == '\\')
            {
                if (at >= bytes.Length || bytes[at] is not ((byte)'"' or (byte)'\\')) return null;
                b = bytes[at++];
            }
            text.Append((char)b);
        }
        return null;
    }

    private static bool WriteText(List<byte> output, string text)
    {
        output.Add((byte)'"');
        foreach (var c in text)
        {
            if (c is < ' ' or > '~') return false;
            if (c is '"' or '\\') output.Add((byte)'\\');
            output.Add((byte)c);
        }
        output.Add((byte)'"');
        return true;
    }
}
