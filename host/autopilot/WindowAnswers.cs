using Ulvenca.Windows;

namespace Host.Autopilot;

/// How often the pilot has answered each kind of window in the level. A window that keeps coming
/// back is answered a few times, then left (neither answered nor waited for) for the rest of the
/// level, and that is told once, so no window can hold the pilot in a loop.
internal sealed class WindowAnswers(TextWriter output)
{
    /// Above what a level asks of the pilot: a consent, a rating, the pop-ups of a visit's claims.
    public const int PerLevel = 5;

    private readonly Dictionary<Type, int> _answers = new();
    private readonly HashSet<Type> _left = new();

    public void NewLevel()
    {
        _answers.Clear();
        _left.Clear();
    }

    /// Whether the pilot answers the window this time; false once it has left that kind.
    public bool Allows(Window window)
    {
        var kind = window.GetType();
        if (_left.Contains(kind)) return false;
        if (_answers.GetValueOrDefault(kind) < PerLevel) return true;
        _left.Add(kind);
        output.WriteLine($"{kind.Name} keeps coming back; left unanswered for the rest of the level");
        return false;
    }

    public void Answered(Window window) => _answers[window.GetType()] = _answers.GetValueOrDefault(window.GetType()) + 1;

    /// True when every window that shows is one the pilot has left.
    public bool OnlyLeftShown(List<Window> windows)
    {
        var any = false;
        foreach (var window in windows)
        {
            if (!window.IsShown) continue;
            if (!_left.Contains(window.GetType())) return false;
            any = true;
        }
        return any;
    }
}
