using Engine;
using Ulvenca.Windows;

namespace Host.Autopilot;

/// Plays the game as a careful player would: answers the consent and rating windows, presses
/// Play, holds and lifts the finger, takes the next level after a win and replays after a loss,
/// and quits from the menu once it has played its levels. Its moves wait on what the screen
/// shows and on game time, never on how long the backend took, so a seed plays the same race.
internal sealed class CarefulPlayer
{
    /// Game seconds from a level's scene to the Play press: time enough for the first start-up,
    /// so the obstacles stand where they stood in every run when the race starts.
    private const float PlayAfter = 5f;
    private const float MenuPause = 1f;
    private const float ResultPause = 1.5f;
    private static readonly Vector2 FingerAt = new(100f, 100f);

    private readonly TextWriter _out;
    private readonly int _levels;
    private LevelWatch? _watch;
    private FingerPolicy? _finger;
    private float _levelSeenAt;
    private float _menuReadySince = float.NaN;
    private float _resultAt = float.NaN;
    private bool _playPressed;
    private bool _resultLeft;
    private Window? _answered;
    private readonly List<Window> _windows = new();
    private int _ratingWindows;

    public CarefulPlayer(TextWriter output, int levels)
    {
        _out = output;
        _levels = levels;
    }

    public int Played => Wins + Losses;

    public int Wins { get; private set; }

    public int Losses { get; private set; }

    /// Decides this frame's moves, before the frame runs.
    public void BeforeFrame(World world)
    {
        var now = world.Time.UnscaledTime;
        var held = false;
        if (!AnswerWindows()) held = PlayLevel(now);
        world.Input.SetPointer(held, FingerAt);
    }

    /// Looks at what the frame showed.
    public void AfterFrame(World world)
    {
        var now = world.Time.UnscaledTime;
        var ui = canvasmanager.Instance;
        if (ui && (_watch == null || _watch.Ui != ui)) NewLevel(ui!, now);
        if (_watch == null) return;
        _watch.Observe(now);
        if (_watch.Result == LevelResult.None || !float.IsNaN(_resultAt)) return;
        _resultAt = now;
        if (_watch.Result == LevelResult.Won) Wins++;
        else Losses++;
    }

    private void NewLevel(canvasmanager ui, float now)
    {
        var replay = _watch != null && _watch.Result == LevelResult.Lost;
        _watch = new LevelWatch(_out, ui, replay);
        _finger = null;
        _levelSeenAt = now;
        _menuReadySince = float.NaN;
        _resultAt = float.NaN;
        _playPressed = false;
        _resultLeft = false;
    }

    // True while a window is up: the level waits under it.
    private bool AnswerWindows()
    {
        if (_answered)
        {
            if (_answered!.IsShown) return true;
            _answered = null;
        }
        // Every button it answers sits in a window that shows; most frames show none.
        if (!AnyWindowShown()) return false;
        if (Press("AcceptButton", "privacy policy: accepted")) return true;
        if (Press("OkayButton", "pop-up: OK")) return true;
        var notDecided = Node.Find("NotDecidedButton");
        if (notDecided != null && Shown(notDecided))
        {
            // Asked the first time, the player puts it off; the next time it gives four stars.
            var first = _ratingWindows == 0;
            if (first ? Press("NotDecidedButton", "rate us: not now") : Rate("Star4", "rate us: 4 stars")) _ratingWindows++;
            return true;
        }
        return true;
    }

    private bool Press(string name, string told)
    {
        var node = Node.Find(name);
        if (node == null || !Shown(node) || !EventSystem.Click(node)) return false;
        _out.WriteLine(told);
        _answered = node.GetComponentInParent<Window>();
        return true;
    }

    // The stars only pick the rating: the finger rests on one, lifts, then accepts.
    private bool Rate(string star, string told)
    {
        var node = Node.Find(star);
        if (node == null || !Shown(node)) return false;
        EventSystem.Enter(node);
        EventSystem.Up(node);
        return Press(RateMePanelTemplate.AcceptButton, told);
    }

    private static bool Shown(Node node)
    {
        var window = node.GetComponentInParent<Window>();
        return window && window!.IsShown;
    }

    private bool AnyWindowShown()
    {
        EngineObject.FindAll(_windows);
        foreach (var window in _windows)
        {
            if (window.IsShown) return true;
        }
        return false;
    }

    // The finger for this frame.
    private bool PlayLevel(float now)
    {
        var ui = canvasmanager.Instance;
        if (!ui || _watch == null || _watch.Ui != ui) return false;
        if (ui!.menuPanel.ActiveInHierarchy) MenuMoves(ui, now);
        else _menuReadySince = float.NaN;
        if (_watch.Racing)
        {
            var player = EngineObject.FindFirst<playerScript>();
            if (!player) return false;
            _finger ??= new FingerPolicy();
            return _finger.Decide(player!);
        }
        if (_watch.Result != LevelResult.None) LeaveResult(ui, now);
        return false;
    }

    private void MenuMoves(canvasmanager ui, float now)
    {
        if (float.IsNaN(_menuReadySince)) _menuReadySince = now;
        if (now - _menuReadySince < MenuPause) return;
        if (Played >= _levels)
        {
            if (Click(ui.menuPanel, "quitButton")) _out.WriteLine("quit");
            return;
        }
        if (_playPressed || now - _levelSeenAt < PlayAfter) return;
        _playPressed = Click(ui.menuPanel, "playButton");
    }

    private void LeaveResult(canvasmanager ui, float now)
    {
        if (_resultLeft || now - _resultAt < ResultPause) return;
        var won = _watch!.Result == LevelResult.Won;
        var left = won ? Click(ui.winPanel, "nextLevelButton") : Click(ui.failPanel, "replayButton");
        if (!left) return;
        _resultLeft = true;
        _out.WriteLine(won ? "  -> next level" : "  -> replay");
    }

    private static bool Click(Node panel, string button)
    {
        var node = panel.Transform.Find(button);
        return node != null && EventSystem.Click(node.Node);
    }
}
