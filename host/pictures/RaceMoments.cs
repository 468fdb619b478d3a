using System.Globalization;
using Engine;

namespace Host.Pictures;

/// What a picture of the race should catch, frame by frame, from the race's start to its result:
/// the start, a look every second of race time, each hit, each life lost, each change of zone
/// the player goes through, each rival out, the player's finale and its shot, and the result.
/// Each moment is a name a picture can carry ("hit-Sami", "race-12s").
internal sealed class RaceMoments
{
    /// Seconds of race (game) time between two looks.
    public const float Cadence = 1f;
    private const string PlayerName = "you";

    private canvasmanager? _ui;
    private readonly List<(enemyscript Bot, bool Hit, bool Out)> _bots = new();
    private playerScript? _player;
    private float _start = float.NaN;
    // A level's scene holds one race: once its result is in, the scene shows no other.
    private bool _ended;
    private float _nextLook;
    private bool _hit;
    private int _lives;
    private string _zone = "";
    private bool _finale;
    private bool _winShot;

    /// The race under way or last seen, counting from 1; 0 before the first.
    public int Race { get; private set; }

    /// From the race's start to its result.
    public bool Racing => !float.IsNaN(_start);

    /// The level of the race.
    public int Level { get; private set; }

    /// Adds this frame's moments to the list.
    public void Observe(List<string> moments)
    {
        var ui = canvasmanager.Instance;
        if (!ui) return;
        if (ui != _ui)
        {
            _ui = ui;
            _start = float.NaN;
            _ended = false;
        }
        var manager = gamemanager.Instance;
        if (!manager) return;
        if (!Racing)
        {
            if (_ended || !manager!.gameStart) return;
            Begin(ui!, moments);
            return;
        }
        var t = Time.ScaledTime - _start;
        if (t >= _nextLook)
        {
            moments.Add("race-" + ((int)MathF.Round(_nextLook)).ToString(CultureInfo.InvariantCulture) + "s");
            while (_nextLook <= t) _nextLook += Cadence;
        }
        Runners(manager!, moments);
        Player(manager!, moments);
        if (ui!.winPanel.ActiveSelf || ui.failPanel.ActiveSelf)
        {
            moments.Add(ui.winPanel.ActiveSelf ? "result-won" : "result-lost");
            _start = float.NaN;
            _ended = true;
        }
    }

    private void Begin(canvasmanager ui, List<string> moments)
    {
        Race++;
        Level = ui.levelNo;
        _start = Time.ScaledTime;
        _nextLook = Cadence;
        _bots.Clear();
        foreach (var bot in EngineObject.FindAll<enemyscript>()) _bots.Add((bot, bot.hit, false));
        _player = EngineObject.FindFirst<playerScript>();
        _hit = _player && _player!.hit;
        _lives = GameData.CurrentLives;
        _zone = _player ? Zone(_player!) : "";
        _finale = false;
        _winShot = false;
        moments.Add("race-start");
    }

    private void Runners(gamemanager manager, List<string> moments)
    {
        for (var i = 0; i < _bots.Count; i++)
        {
            var (bot, hit, gone) = _bots[i];
            if (!bot || gone) continue;
            if (bot.hit && !hit) moments.Add("hit-" + bot.Name);
            var force = bot.GetComponent<enemyforce>();
            var eliminated = bot.loose || (force && force!.loose) || !manager.playerList.Contains(bot.Transform);
            if (eliminated) moments.Add("eliminated-" + bot.Name);
            _bots[i] = (bot, bot.hit, eliminated);
        }
    }

    private void Player(gamemanager manager, List<string> moments)
    {
        if (!_player) return;
        var player = _player!;
        if (player.hit && !_hit) moments.Add("hit-" + PlayerName);
        _hit = player.hit;
        if (GameData.CurrentLives < _lives) moments.Add("life-lost");
        _lives = GameData.CurrentLives;
        var zone = Zone(player);
        if (zone != _zone) moments.Add("zone-" + zone);
        _zone = zone;
        var force = player.GetComponent<playerForce>();
        if (!_finale && force && force!.Enabled)
        {
            _finale = true;
            moments.Add("finale");
        }
        if (!_winShot && manager.rotate)
        {
            _winShot = true;
            moments.Add("win-shot");
        }
    }

    private static string Zone(playerScript player) =>
        player.swim ? "swim"
        : player.crawl ? "crawl"
        : player.crouch ? "crouch"
        : player.ladder ? "ladder"
        : player.jump ? "jump"
        : player.pushBack ? "slow"
        : "run";
}
