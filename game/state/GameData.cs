using Engine;

/// The game's persisted state: a few integers in the preference store, read on first use and
/// written through on every set.
public static class GameData
{
    public const int SpeedUpgradeTimesMax = 10;
    public const int SpeedUpgradeBaseCost = 200;
    public const int LifeUpgradeTimesMax = 10;
    public const int LifeUpgradeBaseCost = 2000;

    private const string LevelKey = "Levels";
    private const string SoundsKey = "sounds";
    private const string CoinsKey = "coins";
    private const string SpeedKey = "speedUpgradedTimes";
    private const string LivesKey = "lifeUpgradedTimes";

    private static bool _loaded;
    private static int _currentLevel;
    private static bool _soundsOn;
    private static int _coins;
    private static int _speedUpgradedTimes;
    private static int _livesMax;
    private static int _currentLives;

    /// Raised on every set of CurrentLives, with the new value.
    public static event Action<int> CurrentLivesChanged = Ignore;

    public static int CurrentLevel
    {
        get
        {
            EnsureLoaded();
            return _currentLevel;
        }
        set
        {
            EnsureLoaded();
            _currentLevel = value;
            Preferences.SetInt(LevelKey, value);
        }
    }

    public static bool SoundsOn
    {
        get
        {
            EnsureLoaded();
            return _soundsOn;
        }
        set
        {
            EnsureLoaded();
            _soundsOn = value;
            Audio.Paused = !value;
            Preferences.SetInt(SoundsKey, value ? 1 : 0);
        }
    }

    public static int Coins
    {
        get
        {
            EnsureLoaded();
            return _coins;
        }
        set
        {
            EnsureLoaded();
            _coins = value;
            Preferences.SetInt(CoinsKey, value);
        }
    }

    public static int SpeedUpgradedTimes
    {
        get
        {
            EnsureLoaded();
            return _speedUpgradedTimes;
        }
        set
        {
            EnsureLoaded();
            _speedUpgradedTimes = value;
            Preferences.SetInt(SpeedKey, value);
        }
    }

    /// The maximum number of lives itself; a life upgrade adds one.
    public static int LivesMax
    {
        get
        {
            EnsureLoaded();
            return _livesMax;
        }
        set
        {
            EnsureLoaded();
            _livesMax = value;
            Preferences.SetInt(LivesKey, value);
        }
    }

    /// Lives left in the current race; not stored.
    public static int CurrentLives
    {
        get
        {
            EnsureLoaded();
            return _currentLives;
        }
        set
        {
            EnsureLoaded();
            _currentLives = value;
            CurrentLivesChanged(value);
        }
    }

    /// Forgets what was read and every subscriber, so the next use reads the current store again.
    internal static void Reset()
    {
        _loaded = false;
        _currentLives = 0;
        CurrentLivesChanged = Ignore;
    }

    private static void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        _currentLevel = Preferences.GetInt(LevelKey, 1);
        _soundsOn = Preferences.GetInt(SoundsKey, 1) != 0;
        _coins = Preferences.GetInt(CoinsKey, 0);
        _speedUpgradedTimes = Preferences.GetInt(SpeedKey, 0);
        _livesMax = Preferences.GetInt(LivesKey, 2);
        AppHost.TargetFrameRate = 60;
        Audio.Paused = !_soundsOn;
    }

    private static void Ignore(int lives)
    {
    }
}
