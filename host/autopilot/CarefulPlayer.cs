using Engine;
using Ulvenca.Utils.UI;
using Ulvenca.Windows;

namespace Host.Autopilot;

/// Plays the game as a careful player would: answers the consent and rating windows; in the menu
/// claims the rewards the badge announces and buys the cheaper upgrade it can afford, then presses
/// Play; holds and lifts the finger (now and then it misjudges an obstacle); triples a win's
/// reward now and then; takes the next level after a win and replays after a loss, and quits from
/// the menu once it has played its levels. Every move is a tap on what the screen shows. Its moves
/// wait on what the screen shows and on game time, never on how long the backend took, and its
/// chances are drawn from the run's seed, so a seed plays the same run.
internal sealed class CarefulPlayer
{
    /// Game seconds from a level's scene to the Play press: time enough for the first start-up,
    /// so the obstacles stand where they stood in every run when the race starts.
    private const float PlayAfter = 5f;
    private const float MenuPause = 1f;
    private const float ResultPause = 1.5f;
    /// One race in this many, the finger misjudges one obstacle.
    private const int SlipEvery = 3;
    private const float SlipLength = 2f;
    private static readonly Vector2 FingerAt = new(100f, 100f);

    private readonly TextWriter _out;
    private readonly int _levels;
    private LevelWatch? _watch;
    private FingerPolicy? _finger;
    private playerScript? _player;
    private float _levelSeenAt;
    private float _menuReadySince = float.NaN;
    private float _resultAt = float.NaN;
    private bool _playPressed;
    private bool _resultLeft;
    private Window? _answered;
    private readonly List<Window> _windows = new();
    private int _ratingWindows;
    private readonly Random _luck;
    private readonly ProgressVisit _progress;
    private readonly ShopVisit _shop;
    private readonly WindowAnswers _answers;
    private Tripling? _tripling;
    private bool _progressLooked;
    private bool _shopLooked;
    private float _errandAt = float.NaN;
    private float _slipAt = float.NaN;
    private float _slipSince = float.NaN;

    public CarefulPlayer(TextWriter output, int levels, int seed)
    {
        _out = output;
        _levels = levels;
        _luck = new Random(seed);
        _progress = new ProgressVisit(output);
        _shop = new ShopVisit(output);
        _answers = new WindowAnswers(output);
    }

    public int Played => Wins + Losses;

    public int Wins { get; private set; }

    public int Losses { get; private set; }

    /// Decides this frame's moves, before the frame runs.
    public void BeforeFrame(World world)
    {
        var now = world.Time.UnscaledTime;
        var held = false;
        if (!AnswerWindows(now)) held = PlayLevel(now);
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
        _watch = new LevelWatch(_out, ui, replay, played: Played < _levels);
        _finger = null;
        _player = null;
        _levelSeenAt = now;
        _menuReadySince = float.NaN;
        _resultAt = float.NaN;
        _playPressed = false;
        _resultLeft = false;
        _tripling = null;
        _progressLooked = false;
        _shopLooked = false;
        _errandAt = float.NaN;
        _answers.NewLevel();
        // A race's slip, if it has one, comes at a moment of the race the seed draws.
        _slipAt = _luck.Next(SlipEvery) == 0 ? 3f + (float)_luck.NextDouble() * 20f : float.NaN;
        _slipSince = float.NaN;
    }

    // True while a window is up: the level waits under it.
    private bool AnswerWindows(float now)
    {
        // A player answers a window once it has come in, not while it moves.
        if (ShownWindows.Moving()) return ShownWindows.Any(_windows);
        if (_answered)
        {
            if (_answered!.IsShown) return true;
            _answered = null;
        }
        // Every button it answers sits in a window that shows; most frames show none.
        if (!ShownWindows.Any(_windows)) return false;
        // A window the pilot has left no longer holds the level.
        if (_answers.OnlyLeftShown(_windows)) return false;
        if (Agree() || Press("AcceptButton", "privacy policy: accepted", keeps: true)) return true;
        if (Press("OkayButton", PopUpAnswer)) return true;
        var notDecided = Node.Find("NotDecidedButton");
        if (notDecided != null && ShownWindows.Hold(notDecided))
        {
            // Asked the first time, the player puts it off; the next time it gives four stars.
            var first = _ratingWindows == 0;
            if (first ? Press("NotDecidedButton", "rate us: not now") : Rate("Star4", "rate us: 4 stars")) _ratingWindows++;
            return true;
        }
        // The progress window is the pilot's own errand; under any other the level waits.
        _progress.Moves(now);
        return true;
    }

    private bool Press(string name, string told, bool keeps = false) => Press(name, _ => told, keeps);

    // The answer is told once the finger has landed, and one that the application keeps (keeps)
    // once it is on disk; what the tap set off shows after it.
    private bool Press(string name, Func<Window, string> told, bool keeps = false)
    {
        var node = Node.Find(name);
        if (node == null || !ShownWindows.Hold(node)) return false;
        var window = node.GetComponentInParent<Window>()!;
        if (!_answers.Allows(window)) return false;
        // Read before the tap: the window changes as it goes.
        var line = told(window);
        if (!Tap.On(node)) return false;
        if (keeps) Told.Done(_out, line);
        else _out.WriteLine(line);
        _answers.Answered(window);
        _answered = window;
        return true;
    }

    // Which pop-up: its message as the screen shows it.
    private static string PopUpAnswer(Window window) =>
        window is PopUpWindow { messageText: { } message } ? $"pop-up \"{message.Text}\": OK" : "pop-up: OK";

    // Accept waits for the agreement: a toggle that shows off is ticked first, as a person would.
    private bool Agree()
    {
        var window = EngineObject.FindFirst<PrivacyPolicyWindow>();
        var toggle = window && window!.IsShown ? window.agreementToggle : null;
        if (!toggle || toggle!.IsOn || !Tap.On(toggle.Node)) return false;
        _out.WriteLine("privacy policy: agreement ticked");
        return true;
    }

    // The stars only pick the rating: the finger rests on one, lifts, then accepts.
    private bool Rate(string star, string told)
    {
        var node = Node.Find(star);
        if (node == null || !ShownWindows.Hold(node)) return false;
        EventSystem.Enter(node);
        EventSystem.Up(node);
        return Press(RateMePanelTemplate.AcceptButton, told, keeps: true);
    }

    // The finger for this frame.
    private bool PlayLevel(float now)
    {
        var ui = canvasmanager.Instance;
        if (!ui || _watch == null || _watch.Ui != ui) return false;
        if (ui!.menuPanel.ActiveInHierarchy) MenuMoves(ui, now);
        else _menuReadySince = float.NaN;
        if (ui.upgradesPanel.ActiveInHierarchy) _shop.Moves(ui, now);
        if (_watch.Racing)
        {
            // Looked up once a level, not every frame of the race.
            if (!_player) _player = EngineObject.FindFirst<playerScript>();
            if (!_player) return false;
            _finger ??= new FingerPolicy();
            return _finger.Decide(_player!) || Slips(_player!, now);
        }
        if (_watch.Result != LevelResult.None) LeaveResult(ui, now);
        return false;
    }

    private void MenuMoves(canvasmanager ui, float now)
    {
        if (float.IsNaN(_menuReadySince)) _menuReadySince = now;
        if (now - _menuReadySince < MenuPause) return;
        // Done with its levels, the player quits; errands are for a level it will play.
        if (Played >= _levels)
        {
            if (Tap.On(ui.menuPanel, "quitButton")) _out.WriteLine("quit");
            return;
        }
        if (Errands(ui, now)) return;
        if (_playPressed || now - _levelSeenAt < PlayAfter) return;
        _playPressed = Tap.On(ui.menuPanel, "playButton");
    }

    // After a level: the progress window when the badge shows a reward, then the shop when the
    // coins buy the cheaper upgrade. True while an errand is under way.
    private bool Errands(canvasmanager ui, float now)
    {
        if (now < _errandAt) return true;
        if (!_progressLooked)
        {
            _progressLooked = true;
            var badge = ui.menuPanel.Transform.Find("progressButton/progressBadge");
            if (badge != null && badge.Node.ActiveInHierarchy && Tap.On(ui.menuPanel, "progressButton"))
            {
                _progress.Begin();
                _errandAt = now + MenuPause;
                return true;
            }
        }
        if (!_shopLooked)
        {
            _shopLooked = true;
            if (_shop.Worth && Tap.On(ui.menuPanel, "upgradesButton")) return true;
        }
        return false;
    }

    // Misjudging an obstacle: after the race's slip moment, the first time the finger should
    // lift it stays down, until the obstacle costs or a moment has passed.
    private bool Slips(playerScript player, float now)
    {
        if (float.IsNaN(_slipAt) || now - _watch!.RaceStart < _slipAt) return false;
        if (float.IsNaN(_slipSince)) _slipSince = now;
        if (!player.hit && now - _slipSince < SlipLength) return true;
        _slipAt = float.NaN;
        return false;
    }

    private void LeaveResult(canvasmanager ui, float now)
    {
        if (_resultLeft || now - _resultAt < ResultPause) return;
        var won = _watch!.Result == LevelResult.Won;
        _tripling ??= new Tripling(_out, _luck);
        if (won && _tripling.Busy(ui.winPanel, now)) return;
        var left = won ? Tap.On(ui.winPanel, "nextLevelButton") : Tap.On(ui.failPanel, "replayButton");
        if (!left) return;
        _resultLeft = true;
        // What the player holds as it leaves: a run stopped from here on goes on with these.
        Told.Done(_out, (won ? "  -> next level" : "  -> replay") + $" ({GameData.Coins} coins)");
    }
}
