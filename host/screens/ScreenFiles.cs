using Engine;
using Host.Pictures;

namespace Host.Screens;

/// Writes each screen of the tour as "NN-name.png" with its text dump "NN-name.txt" beside it,
/// drawn and written while the tour goes on.
internal sealed class ScreenFiles : IScreenSink, IDisposable
{
    private readonly PictureWriter _writer;

    public ScreenFiles(string folder, Action<string> tell)
    {
        Directory.CreateDirectory(folder);
        _writer = new PictureWriter(folder, tell);
    }

    /// False once a picture could not be written.
    public bool Writing => _writer.Writing;

    public void Take(int number, string name) => _writer.Write($"{number:D2}-{name}", ScreenCapture.Take());

    /// Waits for the pictures to be on disk; the names of those written, in the order taken.
    public IReadOnlyList<string> Finish() => _writer.Finish();

    public void Dispose() => _writer.Dispose();
}
