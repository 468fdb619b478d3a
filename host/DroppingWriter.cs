using System.Text;

namespace Host;

/// The operator's output, dropped from the first write that fails (a closed terminal answers every
/// write with an error): what the run tells is lost then, but the run still ends as it would.
internal sealed class DroppingWriter : TextWriter
{
    private readonly Func<TextWriter> _open;
    private TextWriter? _inner;
    private volatile bool _dropped;

    public DroppingWriter(TextWriter inner) : this(() => inner)
    {
    }

    /// open: the output, asked for at the first write, so a run waits for the console's streams
    /// only when it has something to say.
    public DroppingWriter(Func<TextWriter> open) => _open = open;

    public override Encoding Encoding => Inner.Encoding;

    private TextWriter Inner => _inner ??= _open();

    public override void Write(char value) => Try(() => Inner.Write(value));

    public override void Write(char[] buffer, int index, int count) => Try(() => Inner.Write(buffer, index, count));

    public override void Write(string? value) => Try(() => Inner.Write(value));

    public override void WriteLine(string? value) => Try(() => Inner.WriteLine(value));

    public override void Flush() => Try(() => Inner.Flush());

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
