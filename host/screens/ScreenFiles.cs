using System.Globalization;
using Engine;
using Host.Pictures;

namespace Host.Screens;

/// Writes each screen of the tour as "NN-name.png" with its text dump "NN-name.txt" beside it,
/// drawn and written while the tour goes on, and the page of them at the end.
internal sealed class ScreenFiles : IScreenSink, IDisposable
{
    private readonly PictureWriter _writer;
    private readonly List<TakenPicture> _taken = new();
    private readonly List<(long Screen, string Line)> _lines = new();

    public ScreenFiles(string folder, Action<string> tell)
    {
        Directory.CreateDirectory(folder);
        _writer = new PictureWriter(folder, tell);
    }

    /// False once a picture could not be written.
    public bool Writing => _writer.Writing;

    public void Take(int number, string name, int race)
    {
        var file = number.ToString("D2", CultureInfo.InvariantCulture) + "-" + name;
        _lines.Add((number, $"screen {number}: {name}"));
        if (_writer.Write(file, ScreenCapture.Take())) _taken.Add(new TakenPicture(file, number, race, race == 0 ? "" : $"race {race}"));
    }

    /// Waits for the pictures to be on disk; those written, in the order taken.
    public IReadOnlyList<TakenPicture> Finish()
    {
        var written = _writer.Finish().ToHashSet(StringComparer.Ordinal);
        return _taken.Where(picture => written.Contains(picture.Name)).ToList();
    }

    /// The page of the tour's screens once they are written, its lines followed by the closing ones.
    public void WritePage(IEnumerable<string> closing)
    {
        var lines = _lines.Concat(closing.Select(line => (long.MaxValue, line))).ToList();
        RunPage.Write(_writer.Folder, "Ulvenca Run: every screen", lines, Finish());
    }

    public void Dispose() => _writer.Dispose();
}
