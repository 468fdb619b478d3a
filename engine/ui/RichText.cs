using System.Text;

namespace Engine;

/// Turns rich text into the text shown and its link regions. Known tags are dropped from the
/// shown text (a line break tag becomes a new line); anything else in angle brackets stays.
internal static class RichText
{
    private static readonly HashSet<string> Tags = new(StringComparer.OrdinalIgnoreCase)
    {
        "b", "i", "u", "s", "color", "size", "link", "mark", "sup", "sub", "alpha", "font", "align", "voffset",
        "nobr", "lowercase", "uppercase", "smallcaps", "allcaps", "sprite", "material", "quad", "style", "cspace",
        "mspace", "indent", "line-height", "line-indent", "pos", "space", "width", "margin", "rotate", "gradient",
        "strikethrough", "underline", "font-weight", "br",
    };

    public static (string Shown, List<LabelLink> Links) Parse(string text, bool rich)
    {
        var links = new List<LabelLink>();
        if (!rich || text.IndexOf('<') < 0) return (text, links);
        var shown = new StringBuilder(text.Length);
        var open = new Stack<(string Id, int Start)>();
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryReadTag(text, i, out var end, out var name, out var closing, out var value))
            {
                if (name.Equals("br", StringComparison.OrdinalIgnoreCase)) shown.Append('\n');
                else if (name.Equals("link", StringComparison.OrdinalIgnoreCase))
                {
                    if (!closing) open.Push((value, shown.Length));
                    else if (open.Count > 0) Close(open.Pop(), shown, links);
                }
                i = end;
                continue;
            }
            shown.Append(text[i]);
            i++;
        }
        while (open.Count > 0) Close(open.Pop(), shown, links);
        links.Sort((a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start) : a.Index.CompareTo(b.Index));
        for (var k = 0; k < links.Count; k++) links[k] = links[k] with { Index = k };
        return (shown.ToString(), links);
    }

    private static void Close((string Id, int Start) link, StringBuilder shown, List<LabelLink> links)
    {
        var length = shown.Length - link.Start;
        links.Add(new LabelLink(links.Count, link.Id, shown.ToString(link.Start, length), link.Start, length));
    }

    /// A tag is "&lt;name&gt;", "&lt;/name&gt;", "&lt;name=value&gt;" or "&lt;name="value"&gt;"; end is just past '&gt;'.
    private static bool TryReadTag(string text, int start, out int end, out string name, out bool closing, out string value)
    {
        end = start;
        name = value = "";
        var close = text.IndexOf('>', start + 1);
        closing = false;
        if (close < 0) return false;
        var inner = text.AsSpan(start + 1, close - start - 1).Trim();
        if (inner.Length > 0 && inner[0] == '/')
        {
            closing = true;
            inner = inner[1..].TrimStart();
        }
        var nameLength = 0;
        while (nameLength < inner.Length && (char.IsAsciiLetter(inner[nameLength]) || inner[nameLength] == '-')) nameLength++;
        if (nameLength == 0) return false;
        name = inner[..nameLength].ToString();
        if (!Tags.Contains(name)) return false;
        var rest = inner[nameLength..].Trim();
        if (rest.Length > 0)
        {
            if (rest[0] != '=' || closing) return false;
            var v = rest[1..].Trim();
            if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
            value = v.ToString();
        }
        end = close + 1;
        return true;
    }
}
