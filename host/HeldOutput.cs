using System.Text;

namespace Host;

/// A hook for tests that stop the run at a line of their choosing, whatever the machine's load:
/// with ULVENCA_HOLD_AT set, the run waits after each output line that starts with it until its
/// input gives a line (or ends) or a stop signal comes.
internal sealed class HeldOutput : TextWriter
{
    public const string Variable = "ULVENCA_HOLD_AT";

    private readonly TextWriter _inner;
    private readonly string _holdAt;
    private readonly WaitHandle[] _releases;
    private readonly StringBuilder _line = new();

    private HeldOutput(TextWriter inner, string holdAt, WaitHandle stop, TextReader input)
    {
        _inner = inner;
        _holdAt = holdAt;
        var lines = new Semaphore(0, int.MaxValue);
        var ended = new ManualResetEvent(false);
        _releases = [lines, ended, stop];
        new Thread(() =>
        {
            while (input.ReadLine() != null) lines.Release();
            ended.Set();
        }) { IsBackground = true, Name = "hold releases" }.Start();
    }

    /// The output as it is unless the hook is asked for.
    public static TextWriter Around(TextWriter output, WaitHandle stop) =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } holdAt ? new HeldOutput(output, holdAt, stop, Console.In) : output;

    public override Encoding Encoding => _inner.Encoding;

    public override void Write(char value)
    {
        _inner.Write(value);
        Scan([value]);
    }

    public override void Write(char[] buffer, int index, int count)
    {
        _inner.Write(buffer, index, count);
        Scan(buffer.AsSpan(index, count));
    }

    public override void Write(string? value)
    {
        _inner.Write(value);
        Scan(value);
    }

    public override void Flush() => _inner.Flush();

    private void Scan(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (c != '\n')
            {
                _line.Append(c);
                continue;
            }
            var held = _line.ToString().StartsWith(_holdAt, StringComparison.Ordinal);
            _line.Clear();
            if (!held) continue;
            _inner.Flush();
            WaitHandle.WaitAny(_releases);
        }
    }
}
