using System.Text;

namespace Host.Pictures;

/// The run's output as it goes by, each line kept with the frame it was written in, for the
/// pictures' page; the output itself goes on unchanged.
internal sealed class Transcript(TextWriter inner, Func<long> frame) : TextWriter
{
    private readonly Lock _gate = new();
    private readonly List<(long Frame, string Line)> _lines = new();
    private readonly StringBuilder _line = new();

    public override Encoding Encoding => inner.Encoding;

    /// The lines so far, in the order written.
    public IReadOnlyList<(long Frame, string Line)> Lines
    {
        get
        {
            lock (_gate) return [.. _lines];
        }
    }

    public override void Write(char value)
    {
        inner.Write(value);
        Keep([value]);
    }

    public override void Write(char[] buffer, int index, int count)
    {
        inner.Write(buffer, index, count);
        Keep(buffer.AsSpan(index, count));
    }

    public override void Write(string? value)
    {
        inner.Write(value);
        Keep(value);
    }

    public override void Flush() => inner.Flush();

    private void Keep(ReadOnlySpan<char> text)
    {
        lock (_gate)
        {
            foreach (var c in text)
            {
                if (c == '\r') continue;
                if (c != '\n')
                {
                    _line.Append(c);
                    continue;
                }
                _lines.Add((frame(), _line.ToString()));
                _line.Clear();
            }
        }
    }
}
