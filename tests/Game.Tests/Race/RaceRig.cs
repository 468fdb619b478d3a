using Engine;
using Game.Tests.Menus;

namespace Game.Tests.Race;

/// A fresh world with the game's scenes registered and its log captured; frames of 1/60 s.
internal sealed class RaceRig : IDisposable
{
    public const float Dt = 1f / 60f;

    public RaceRig(int seed = 0, MemoryPreferenceStore? preferences = null, FakeRewards? rewards = null)
    {
        GameStatics.Reset();
        Rewards = rewards ?? new FakeRewards();
        RewardsLayer.Current = Rewards;
        Preferences = preferences ?? new MemoryPreferenceStore();
        World = new World(new WorldOptions { LogToConsole = false, Seed = seed, Preferences = Preferences });
        World.Log.AddSink(Log);
        BuildList.Register(World);
    }

    public World World { get; }

    public MemoryPreferenceStore Preferences { get; }

    public CaptureLogSink Log { get; } = new();

    public float Now => World.Time.ScaledTime;

    public gamemanager Manager => gamemanager.Instance!;

    public canvasmanager Ui => canvasmanager.Instance!;

    public FakeRewards Rewards { get; }

    public playerScript Player => EngineObject.FindFirst<playerScript>()!;

    public IReadOnlyList<enemyscript> Bots => EngineObject.FindAll<enemyscript>();

    public IEnumerable<string> Errors => Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Text);

    public bool Logged(string text) => Log.Entries.Any(e => e.Text == text);

    /// Loads a scene and steps the frame that builds it.
    public void Load(int buildIndex)
    {
        World.Scenes.Load(buildIndex);
        Step();
    }

    /// Loads a level and runs it up to the start of the race (countdown and camera included).
    public void StartRace(int level)
    {
        GameData.CurrentLevel = level;
        Load(level);
        Step();
        Manager.StartGameMethod();
        Assert.True(StepUntil(() => Manager.gameStart, 10f), "The race never started.");
    }

    /// The first test level with the bots held where they are: the player, held, runs alone to the finale.
    public void StartAlone()
    {
        TestLevels.Start(this, TestLevels.Of());
        foreach (var bot in Bots)
        {
            bot.over = true;
            bot.sF.Enabled = false;
        }
        Hold(true);
    }

    public void Hold(bool held) => World.Input.SetPointer(held, new Vector2(100f, 100f));

    public void Step() => World.Step(Dt);

    public void Steps(int count)
    {
        for (var i = 0; i < count; i++) Step();
    }

    public void StepFor(float seconds)
    {
        var end = World.Time.UnscaledTime + seconds;
        while (World.Time.UnscaledTime < end) Step();
    }

    /// Steps until the condition holds, at most the given seconds of frames; false when it never did.
    public bool StepUntil(Func<bool> condition, float maxSeconds, Action? beforeEachFrame = null)
    {
        var end = World.Time.UnscaledTime + maxSeconds;
        while (World.Time.UnscaledTime < end)
        {
            beforeEachFrame?.Invoke();
            Step();
            if (condition()) return true;
        }
        return false;
    }

    public void Dispose()
    {
        World.Dispose();
        GameStatics.Reset();
    }
}
