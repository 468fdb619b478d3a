using Engine;
using Ulvenca.Windows;

namespace Host.Pictures;

/// Takes a picture of the screen each time a window or one of the level's panels comes up, once
/// the windows have finished moving in, and through each race at its moments (RaceMoments):
/// "frame-000123-PrivacyPolicyWindow.png", the frame it was taken in and what it shows, with the
/// screen's text dump beside it (.txt). The writer puts them on disk meanwhile.
internal sealed class ScreenPictures : IDisposable
{
    private readonly PictureWriter _writer;
    private readonly Action<string> _tell;
    private readonly HashSet<Node> _shown = new();
    private readonly HashSet<Node> _seen = new();
    private readonly List<string> _pending = new();
    private readonly List<string> _moments = new();
    private readonly RaceMoments _race = new();
    private readonly List<TakenPicture> _taken = new();
    private readonly List<Window> _windows = new();
    private int _pendingRace;

    public ScreenPictures(string folder, Action<string> tell)
    {
        Directory.CreateDirectory(folder);
        _tell = tell;
        _writer = new PictureWriter(folder, tell);
    }

    public string Folder => _writer.Folder;

    public void AfterFrame(World world)
    {
        if (!_writer.Writing) return;
        _seen.Clear();
        EngineObject.FindAll(_windows);
        foreach (var window in _windows)
        {
            if (window.IsShown) See(window.Node);
        }
        var ui = canvasmanager.Instance;
        if (ui)
        {
            foreach (var panel in new[] { ui!.splashPanel, ui.menuPanel, ui.uIPanel, ui.winPanel, ui.failPanel, ui.upgradesPanel })
            {
                if (panel && panel!.ActiveInHierarchy) See(panel);
            }
        }
        _shown.IntersectWith(_seen);
        var racing = _race.Racing;
        _race.Observe(_moments);
        if (_moments.Count > 0)
        {
            _pending.AddRange(_moments);
            _moments.Clear();
            if (_race.Racing || racing) _pendingRace = _race.Race;
        }
        if (_pending.Count == 0 || ShownWindows.Moving()) return;
        var name = Safe($"frame-{world.Time.FrameCount:D6}-{string.Join("+", _pending)}");
        if (_writer.Write(name, ScreenCapture.Take()))
            _taken.Add(new TakenPicture(name, world.Time.FrameCount, _pendingRace, _pendingRace == 0 ? "" : $"race {_pendingRace}: level {_race.Level}"));
        _pending.Clear();
        _pendingRace = 0;
    }

    /// Waits for the pictures to be on disk; those written, in the order taken.
    public IReadOnlyList<TakenPicture> Finish()
    {
        var written = _writer.Finish().ToHashSet(StringComparer.Ordinal);
        return _taken.Where(picture => written.Contains(picture.Name)).ToList();
    }

    /// Once the pictures are written: the page that plays the run back beside them. False, told
    /// in one line, when it cannot be written.
    public bool WritePage(IReadOnlyList<(long Frame, string Line)> transcript)
    {
        try
        {
            RunPage.Write(Folder, "Ulvenca Run: the run in pictures", transcript, Finish());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            _tell($"pictures: {Path.Combine(Folder, RunPage.FileName)} cannot be written ({e.Message.TrimEnd('.')})");
            return false;
        }
    }

    /// What of the pictures could not be written, for the tally; null when all of them were.
    public string? NotSaved() =>
        _writer.FirstLost is { } first ? $"the pictures from {first} on ({Folder})" : null;

    /// The page that could not be written, for the tally.
    public string PageNotSaved() => $"{RunPage.FileName} ({Folder})";

    private void See(Node node)
    {
        _seen.Add(node);
        if (_shown.Add(node)) _pending.Add(node.Name);
    }

    /// Names become file names: anything but letters, digits, '-', '_' and '+' turns into '_'.
    private static string Safe(string name) =>
        new(name.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '+' ? c : '_').ToArray());

    public void Dispose() => _writer.Dispose();
}
