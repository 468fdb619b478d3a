using System.Globalization;
using System.Text;

namespace Engine;

/// What the screen shows, as text: a line per visible graphic in drawing order, indented beneath
/// the graphic it lies on. A line gives the kind, the node's name, the visible rectangle in pixels
/// ("x,y wxh", (0, 0) at the lower left; "clipped" when a mask or scroll view cut it), the colour,
/// and where they apply the canvas groups' alpha, the fill, the picture (with the shade of the marks
/// a drawn one carries on its shape), the text with the size it
/// is drawn at and its alignment ("overflow" when it leaves its rectangle or had a word cut), and
/// the control with "covered" when a tap at its centre would land on something else and "off"
/// when it is not interactable.
internal static class ScreenDump
{
    public static string Of(World world) => Of(world, ScreenWalk.Collect(world));

    public static string Of(World world, List<ScreenElement> elements)
    {
        var text = new StringBuilder();
        text.Append("screen ").Append(world.Screen.Width).Append('x').Append(world.Screen.Height).Append('\n');
        foreach (var element in elements) Line(text, element);
        return text.ToString();
    }

    /// The canvas's dump with a line for each world object the picture shows after its first.
    public static string WithWorld(string canvas, IReadOnlyList<WorldSighting> sightings)
    {
        var first = canvas.IndexOf('\n') + 1;
        var text = new StringBuilder(canvas.Length + 48 * sightings.Count);
        text.Append(canvas, 0, first);
        foreach (var seen in sightings) Line(text, seen);
        text.Append(canvas, first, canvas.Length - first);
        return text.ToString();
    }

    private static void Line(StringBuilder text, in WorldSighting seen)
    {
        text.Append("World ");
        Quoted(text, seen.Name);
        text.Append(' ').Append(Whole(seen.X)).Append(',').Append(Whole(seen.Y)).Append(' ').Append(Whole(seen.Width)).Append('x')
            .Append(Whole(seen.Height)).Append(' ').Append(Hex(seen.Colour)).Append('\n');
    }

    private static void Line(StringBuilder text, ScreenElement e)
    {
        text.Append(' ', e.Depth * 2).Append(e.Kind).Append(' ');
        Quoted(text, e.Node.Name);
        var v = e.Visible;
        text.Append(' ').Append(Number(v.x)).Append(',').Append(Number(v.y)).Append(' ').Append(Number(v.width)).Append('x').Append(Number(v.height));
        if (v.width < e.Rect.width - 0.5f || v.height < e.Rect.height - 0.5f) text.Append(" clipped");
        text.Append(' ').Append(Hex(e.Color));
        if (e.GroupAlpha < 1f) text.Append(" alpha ").Append(e.GroupAlpha.ToString("0.00", CultureInfo.InvariantCulture));
        if (e.FillAmount < 1f) text.Append(" fill ").Append(e.FillAmount.ToString("0.00", CultureInfo.InvariantCulture));
        if (e.Picture != null)
        {
            text.Append(" picture ");
            Quoted(text, e.Picture);
            if (e.Form != null && FormPainter.DetailOf(e.Form, e.Color) is { } detail) text.Append(" detail ").Append(Hex(detail));
        }
        if (e.Text != null)
        {
            text.Append(' ');
            Quoted(text, e.Text);
            text.Append(' ').Append(Number(e.FontSize)).Append(' ').Append(e.Alignment);
            if (e.Overflows) text.Append(" overflow");
            var label = e.Label;
            if (label != null && label.LinkColor is { } links && label.Links.Count > 0) text.Append(" links ").Append(Hex(links));
        }
        if (e.Control != null)
        {
            text.Append(' ').Append(e.Control);
            if (!EventSystem.TapReaches(e.Node, e.Rect.center)) text.Append(" covered");
            if (!e.Interactable) text.Append(" off");
        }
        text.Append('\n');
    }

    private static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Number(float value) =>
        MathF.Round(value, MidpointRounding.AwayFromZero).ToString("0", CultureInfo.InvariantCulture);

    private static string Hex(Color color)
    {
        var c = (Color32)color;
        var hex = "#" + c.r.ToString("X2", CultureInfo.InvariantCulture) + c.g.ToString("X2", CultureInfo.InvariantCulture)
            + c.b.ToString("X2", CultureInfo.InvariantCulture);
        return c.a == 255 ? hex : hex + c.a.ToString("X2", CultureInfo.InvariantCulture);
    }

    private static void Quoted(StringBuilder text, string value)
    {
        text.Append('"');
        foreach (var c in value)
        {
            switch (c)
            {
                case '"':
                    text.Append("\\\"");
                    break;
                case '\n':
                    text.Append("\\n");
                    break;
                case '\\':
                    text.Append("\\\\");
                    break;
                default:
                    text.Append(c);
                    break;
            }
        }
        text.Append('"');
    }
}
