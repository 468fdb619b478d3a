using System.Globalization;
using System.Text;

namespace Host.Tests.Screens;

/// One line of a screen dump: a graphic as the screen shows it.
internal sealed record DumpLine
{
    public required int Depth { get; init; }
    public required string Kind { get; init; }
    public required string Name { get; init; }
    /// Pixels, (0, 0) at the lower left; what is left after masks, scroll views and the screen's edges.
    public required (float X, float Y, float Width, float Height) Rect { get; init; }
    public bool Clipped { get; init; }
    /// Red, green, blue and alpha, 0 to 1, the groups' alpha already applied.
    public required (double R, double G, double B, double A) Color { get; init; }
    /// The picture's name, for an image that shows one.
    public string? Picture { get; init; }
    /// The shade of the marks a drawn picture carries on its shape (a tick, a text), when it has any.
    public (double R, double G, double B, double A)? Detail { get; init; }
    /// How much of a bar is filled, from the left; 1 for anything else.
    public float Fill { get; init; } = 1f;
    public string? Text { get; init; }
    public float TextSize { get; init; }
    public bool Overflow { get; init; }
    /// The colour the text's links are drawn in, when they have one of their own.
    public (double R, double G, double B, double A)? Links { get; init; }
    public string? Control { get; init; }
    public bool Covered { get; init; }

    public bool IsLabel => Kind == "Label";

    /// A world object the picture shows, not a graphic of the canvas.
    public bool IsWorld => Kind == "World";

    public (float X, float Y) Centre => (Rect.X + Rect.Width / 2f, Rect.Y + Rect.Height / 2f);

    public bool Contains((float X, float Y) point) =>
        point.X >= Rect.X && point.X <= Rect.X + Rect.Width && point.Y >= Rect.Y && point.Y <= Rect.Y + Rect.Height;

    /// The lines of a dump after its first ("screen WxH"), in drawing order.
    public static List<DumpLine> Parse(string dump) =>
        dump.Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(Of).ToList();

    public static DumpLine Of(string line)
    {
        var reader = new Reader(line);
        var depth = reader.Blanks() / 2;
        var kind = reader.Word();
        var name = reader.Quoted();
        var at = reader.Word().Split(',');
        var size = reader.Word().Split('x');
        var rect = (Number(at[0]), Number(at[1]), Number(size[0]), Number(size[1]));
        var clipped = reader.Take("clipped");
        var color = Hex(reader.Word());
        var alpha = reader.Take("alpha") ? Number(reader.Word()) : 1f;
        var fill = reader.Take("fill") ? Number(reader.Word()) : 1f;
        var picture = reader.Take("picture") ? reader.Quoted() : null;
        (double R, double G, double B, double A)? detail = reader.Take("detail") ? Hex(reader.Word()) : null;
        string? text = null;
        float textSize = 0f;
        var overflow = false;
        (double R, double G, double B, double A)? links = null;
        if (reader.AtQuote)
        {
            text = reader.Quoted();
            textSize = Number(reader.Word());
            reader.Word();
            overflow = reader.Take("overflow");
            if (reader.Take("links")) links = Hex(reader.Word());
        }
        var control = reader.AtEnd ? null : reader.Word();
        var covered = reader.Take("covered");
        return new DumpLine
        {
            Depth = depth,
            Kind = kind,
            Name = name,
            Rect = rect,
            Clipped = clipped,
            Color = (color.R, color.G, color.B, color.A * alpha),
            Picture = picture,
            Detail = detail is { } d ? (d.R, d.G, d.B, d.A * alpha) : null,
            Fill = fill,
            Text = text,
            TextSize = textSize,
            Overflow = overflow,
            Links = links,
            Control = control,
            Covered = covered,
        };
    }

    private static float Number(string text) => float.Parse(text, CultureInfo.InvariantCulture);

    private static (double R, double G, double B, double A) Hex(string hex)
    {
        double Byte(int i) => int.Parse(hex.AsSpan(1 + 2 * i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255.0;
        return (Byte(0), Byte(1), Byte(2), hex.Length > 7 ? Byte(3) : 1.0);
    }

    private sealed class Reader(string line)
    {
        private int _at;

        public bool AtEnd => _at >= line.Length;

        public bool AtQuote => !AtEnd && line[_at] == '"';

        public int Blanks()
        {
            var start = _at;
            while (!AtEnd && line[_at] == ' ') _at++;
            return _at - start;
        }

        public string Word()
        {
            var start = _at;
            while (!AtEnd && line[_at] != ' ') _at++;
            var word = line[start.._at];
            Blanks();
            return word;
        }

        public bool Take(string word)
        {
            if (string.CompareOrdinal(line, _at, word, 0, word.Length) != 0) return false;
            var end = _at + word.Length;
            if (end < line.Length && line[end] != ' ') return false;
            _at = end;
            Blanks();
            return true;
        }

        public string Quoted()
        {
            var text = new StringBuilder();
            _at++;
            while (line[_at] != '"')
            {
                if (line[_at] == '\\')
                {
                    _at++;
                    text.Append(line[_at] == 'n' ? '\n' : line[_at]);
                }
                else text.Append(line[_at]);
                _at++;
            }
            _at++;
            Blanks();
            return text.ToString();
        }
    }
}
