using Engine;
using Ulvenca.Windows;

namespace Host;

/// Writes a picture of the screen each time a window or one of the level's panels comes up, once
/// the windows have finished moving in: "frame-000123-PrivacyPolicyWindow.png", the frame it was
/// taken in and what came up since the last picture, with the screen's text dump beside it (.txt).
internal sealed class ScreenPictures
{
    private readonly string _folder;
    private readonly HashSet<Node> _shown = new();
    private readonly HashSet<Node> _seen = new();
    private readonly List<string> _pending = new();

    public ScreenPictures(string folder)
    {
        _folder = folder;
        Directory.CreateDirectory(folder);
    }

    public void AfterFrame(World world)
    {
        _seen.Clear();
        foreach (var window in EngineObject.FindAll<Window>())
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
        if (_pending.Count == 0 || ShownWindows.Moving()) return;
        var path = Path.Combine(_folder, $"frame-{world.Time.FrameCount:D6}-{string.Join("+", _pending)}");
        ScreenCapture.SavePng(path + ".png");
        File.WriteAllText(path + ".txt", ScreenCapture.Dump());
        _pending.Clear();
    }

    private void See(Node node)
    {
        _seen.Add(node);
        if (_shown.Add(node)) _pending.Add(Safe(node.Name));
    }

    /// Node names become file names: anything but letters, digits, '-' and '_' turns into '_'.
    private static string Safe(string name) =>
        new(name.Select(c => char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_' ? c : '_').ToArray());
}
