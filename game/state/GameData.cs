using Engine;

/// The game's persisted state: a few integers in the preference store, read on first use and
/// written through and saved on every set, so a run that is stopped keeps what it won.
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
        get => Read(ref _currentLevel);
        set => Store(ref _currentLevel, value, LevelKey);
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
            Write(SoundsKey, value ? 1 : 0);
        }
    }

    public static int Coins
    {
        get => Read(ref _coins);
        set => Store(ref _coins, value, CoinsKey);
    }

    public static int SpeedUpgradedTimes
    {
        get => Read(ref _speedUpgradedTimes);
        set => Store(ref _speedUpgradedTimes, value, SpeedKey);
    }

    /// The maximum number of lives itself; a life upgrade adds one.
    public static int LivesMax
    {
        get => Read(ref _livesMax);
        set => Store(ref _livesMax, value, LivesKey);
    }

    /// Lives left in the current race; not stored.
    public static int CurrentLives
    {
        get => Read(ref _currentLives);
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

    private static int Read(ref int field)
    {
        EnsureLoaded();
        return field;
    }

    private static void Store(ref int field, int value, string key)
    {
        EnsureLoaded();
        field = value;
        Write(key, value);
    }

    private static void Write(string key, int value)
    {
        Preferences.SetInt(key, value);
        Preferences.Save();
    }

    private static void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        _soundsOn = Preferences.GetInt(SoundsKey, 1) != 0;
        // A value the game cannot reach (a tampered file) would make upgrades free or the race
        // unplayable: speed is bought up to one past the shop's maximum, lives start at 2.
        var corrected = false;
        _currentLevel = LevelInRange(ref corrected);
        _coins = InRange(CoinsKey, 0, 0, int.MaxValue, ref corrected);
        _speedUpgradedTimes = InRange(SpeedKey, 0, 0, SpeedUpgradeTimesMax + 1, ref corrected);
        _livesMax = InRange(LivesKey, 2, 2, LifeUpgradeTimesMax + 1, ref corrected);
        if (corrected) Preferences.Save();
        AppHost.TargetFrameRate = 60;
        Audio.Paused = !_soundsOn;
    }

    private static int InRange(string key, int missing, int min, int max, ref bool corrected)
    {
        var stored = Preferences.GetInt(key, missing);
        return Taken(key, stored, Math.Clamp(stored, min, max), ref corrected);
    }

    // The game stores 1 to 31 (finishing the thirtieth level stores 31). A higher level is taken as
    // the one that opens the same scene with the same bots, a lower one as the first.
    private static int LevelInRange(ref bool corrected)
    {
        var stored = Preferences.GetInt(LevelKey, 1);
        var value = stored < 1 ? 1 : stored > levelloader.LevelSceneCount + 1 ? levelloader.BuildIndexFor(stored) : stored;
        return Taken(LevelKey, stored, value, ref corrected);
    }

    private static int Taken(string key, int stored, int value, ref bool corrected)
    {
        if (value == stored) return value;
        Log.Warning($"Stored {key} {stored} is out of the game's range; taken as {value}");
        Preferences.SetInt(key, value);
        corrected = true;
        return value;
    }

    private static void Ignore(int lives)
    {
    }
}
