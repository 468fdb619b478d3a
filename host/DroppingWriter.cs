using System.Text;

namespace Host;

/// The operator's output, dropped from the first write that fails (a closed terminal answers every
/// write with an error): what the run tells is lost then, but the run still ends as it would.
internal sealed class DroppingWriter(TextWriter inner) : TextWriter
{
    private volatile bool _dropped;

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value) => Try(() => inner.Write(value));

    public override void Write(char[] buffer, int index, int count) => Try(() => inner.Write(buffer, index, count));

    public override void Write(string? value) => Try(() => inner.Write(value));

    public override void WriteLine(string? value) => Try(() => inner.WriteLine(value));

    public override void Flush() => Try(inner.Flush);

    private void Try(Action write)
    {
        if (_dropped) return;
        try
        {
            write();
        }
        catch (IOException)
        {
            _dropped = true;
        }
    }
}
