using System.Globalization;
using Engine;

namespace Host.Autopilot;

/// Watches one level scene and tells what a player would see: the level, the countdown, the order
/// of the bars now and then, lives lost, qualifications and eliminations, the result. It tells in
/// the host's own English whatever the device's language. Times are seconds of the race since its start.
internal sealed class LevelWatch
{
    /// How often the order of the bars is told, when it changed.
    private const float OrderEvery = 5f;
    private const string PlayerName = "you";

    private readonly TextWriter _out;
    private readonly canvasmanager _ui;
    private readonly List<Runner> _bots = new();
    private readonly bool[] _countdownShown;
    private bool _announced;
    private float _raceStart = float.NaN;
    private float _nextOrderAt;
    private string _lastOrder = "";
    private int _lives;
    private int _placesTold;
    private bool _qualified;

    private readonly bool _replay;
    private readonly bool _played;

    /// A level the run will not play (the menu it quits from) is not announced.
    public LevelWatch(TextWriter output, canvasmanager ui, bool replay, bool played = true)
    {
        _out = output;
        _ui = ui;
        _replay = replay;
        _played = played;
        _countdownShown = new bool[ui.getSetGoImageList.Length];
    }

    public canvasmanager Ui => _ui;

    public LevelResult Result { get; private set; }

    public bool Racing => !float.IsNaN(_raceStart) && Result == LevelResult.None;

    /// When the race started, in the pilot's clock; NaN before.
    public float RaceStart => _raceStart;

    /// Looks at the level after a frame.
    public void Observe(float now)
    {
        if (!_ui) return;
        if (!_announced)
        {
            // The bars are bound and the name is set at the manager's first frame.
            if (_ui.sliders.Count == 0) return;
            _announced = true;
            if (_played)
            {
                _out.WriteLine();
                // As the level's name reads in English; a level is one race.
                _out.WriteLine($"== Level {_ui.levelNo} - race 1 ==" + (_replay ? " (again)" : ""));
            }
        }
        WatchCountdown();
        var manager = gamemanager.Instance!;
        if (float.IsNaN(_raceStart))
        {
            if (!manager.gameStart) return;
            StartRace(now);
        }
        if (Result != LevelResult.None) return;
        var t = now - _raceStart;
        WatchOrder(t);
        WatchLives(t);
        WatchRunners(manager, t);
        WatchResult(t);
    }

    private void WatchCountdown()
    {
        var images = _ui.getSetGoImageList;
        for (var i = 0; i < images.Length; i++)
        {
            if (_countdownShown[i] || !images[i].ActiveSelf) continue;
            _countdownShown[i] = true;
            _out.WriteLine("  " + images[i].Name + (i == images.Length - 1 ? "!" : "..."));
        }
    }

    private void StartRace(float now)
    {
        _raceStart = now;
        _lives = GameData.CurrentLives;
        foreach (var bot in EngineObject.FindAll<enemyscript>()) _bots.Add(new Runner(bot));
        _out.WriteLine($"  [{Seconds(0f)}] the race is on, {Lives(_lives)}");
        _lastOrder = Order();
        _out.WriteLine($"  [{Seconds(0f)}] order: {_lastOrder}");
        _nextOrderAt = OrderEvery;
    }

    // Told while the HUD shows the bars.
    private void WatchOrder(float t)
    {
        if (t < _nextOrderAt || !_ui.uIPanel.ActiveSelf) return;
        _nextOrderAt += OrderEvery;
        var order = Order();
        if (order == _lastOrder) return;
        _lastOrder = order;
        _out.WriteLine($"  [{Seconds(t)}] order: {order}");
    }

    private void WatchLives(float t)
    {
        var lives = GameData.CurrentLives;
        if (lives >= _lives)
        {
            _lives = lives;
            return;
        }
        _lives = lives;
        _out.WriteLine(lives < 0
            ? $"  [{Seconds(t)}] hit, out of lives"
            : $"  [{Seconds(t)}] hit, {Lives(lives)} left");
    }

    private void WatchRunners(gamemanager manager, float t)
    {
        foreach (var runner in _bots)
        {
            var bot = runner.Bot;
            if (!bot || runner.Out) continue;
            if (bot.loose)
            {
                runner.Out = true;
                _out.WriteLine($"  [{Seconds(t)}] {bot.Name} eliminated");
            }
            else if (!bot.CompareTag("AI"))
            {
                runner.Out = true;
                // Two may qualify in one frame; each is told its own place.
                _out.WriteLine($"  [{Seconds(t)}] {bot.Name} qualified, place {++_placesTold}");
            }
            else if (!manager.playerList.Contains(bot.Transform))
            {
                runner.Out = true;
                _out.WriteLine($"  [{Seconds(t)}] {bot.Name} reached the top too late");
            }
        }
        if (_qualified || !manager.rotate) return;
        _qualified = true;
        _out.WriteLine($"  [{Seconds(t)}] {PlayerName} qualified, place {++_placesTold}");
    }

    private void WatchResult(float t)
    {
        if (_ui.winPanel.ActiveSelf)
        {
            Result = LevelResult.Won;
            _out.WriteLine($"  [{Seconds(t)}] result: won, {_ui.distanceText.Text}");
        }
        else if (_ui.failPanel.ActiveSelf)
        {
            Result = LevelResult.Lost;
            var reason = GameData.CurrentLives < 0 ? "out of lives" : "the places were taken";
            _out.WriteLine($"  [{Seconds(t)}] result: lost ({reason}), {_ui.distanceText.Text}");
        }
    }

    private string Order()
    {
        var names = new List<string>(_ui.sliders.Count);
        foreach (var bar in _ui.sliders)
        {
            var runner = bar.Player;
            if (!runner) continue;
            names.Add(runner!.GetComponent<playerScript>() ? PlayerName : runner.Name);
        }
        return string.Join(", ", names);
    }

    private static string Lives(int lives) => lives == 1 ? "1 life" : $"{lives} lives";

    private static string Seconds(float t) => t.ToString("0.0", CultureInfo.InvariantCulture) + "s";

    private sealed class Runner(enemyscript bot)
    {
        public enemyscript Bot { get; } = bot;

        public bool Out { get; set; }
    }
}
