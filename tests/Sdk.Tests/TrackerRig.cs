using Engine;
using Sdk.Tests.Doubles;
using Ulvenca.Core;
using Ulvenca.ProgressTracker;
using Ulvenca.SharedData;

namespace Sdk.Tests;

/// A fresh world after a reset of the process-wide state, the tracker's modules as doubles and a
/// small configuration: two quests started automatically, one that is not, and two achievements of
/// two steps each, one of them with overshoot. The server clock stands at Now.
internal sealed class TrackerRig : IDisposable
{
    public const long Now = 1_000_000;
    public const int BuildNumber = 7;
    public const string Bundle = "com.ulvenca.run";
    private const string ConfigPath = "Configs/ProgressTrackerConfig";

    public TrackerRig()
    {
        StaticState.Reset(collect: true);
        App = new ModulesApp().MakeCurrent();
        World = new World(new WorldOptions { LogToConsole = false });
        World.Log.AddSink(Log);
        World.App.Identifier = Bundle;
        World.App.Version = "1.0";
        World.Resources.Register("Configs/BootConfig", new BootConfig { buildNumber = BuildNumber });
        Config = new ProgressTrackerConfig
        {
            enableDebugLog = true,
            configSyncFrequencySeconds = 0,
            checkLiveVersion = false,
            quests =
            [
                new QuestConfig { id = "runs", targetAmount = 10, autoStart = true, reward = 25 },
                new QuestConfig { id = "daily", targetAmount = 3, autoStart = true, repeatable = true, reward = 5 },
                new QuestConfig { id = "later", targetAmount = 2, autoStart = false, reward = 15 },
            ],
            achievements =
            [
                Achievement("levels", overshoot: true),
                Achievement("coins", overshoot: false),
            ],
        };
        World.Resources.Register(ConfigPath, Config);
        Timer = new Node("Timer").AddComponent<TimerDouble>();
        App.Modules.AddRange([Script, CloudConfig, Wallet, Store, Clock, Timer]);
        App.Boot = Boot;
    }

    public World World { get; }

    public CaptureLogSink Log { get; } = new();

    public ProgressTrackerConfig Config { get; }

    /// Made current after the reset.
    public ModulesApp App { get; }

    public ScriptDouble Script { get; } = new();

    public ConfigDouble CloudConfig { get; } = new();

    public WalletDouble Wallet { get; } = new();

    public StoreDouble Store { get; } = new();

    public ClockDouble Clock { get; } = new(Now);

    public BootDouble Boot { get; } = new();

    public TimerDouble Timer { get; }

    public ProgressTracker Tracker { get; private set; } = null!;

    public IPromise? Started { get; private set; }

    public ProgressTracker.ProgressData Data => Tracker.LocalData;

    public QuestData Quest(string id) => Data.quests.First(quest => quest.id == id);

    public AchievementData Achievement(string id) => Data.achievements.First(achievement => achievement.id == id);

    public ProgressTracker Start(Action<Node>? prepare = null)
    {
        var node = new Node("ProgressTracker");
        prepare?.Invoke(node);
        Tracker = node.AddComponent<ProgressTracker>();
        Tracker.SetConfig(Link.Create<ModuleConfigLink>(ConfigPath));
        Tracker.SetUp(App);
        Started = Tracker.Init();
        return Tracker;
    }

    /// The records a first run makes from the configuration.
    public ProgressTracker.ProgressData FreshData() =>
        new(Config.achievements.Select(config => config.CreateAchievement()), Config.quests.Select(config => config.CreateQuest()));

    public static string Summary(int total, string md5) => JsonRecords.ToJson(new ProgressTracker.GetSummaryResponse { totalProgress = total, md5 = md5 });

    public static string Download(ProgressTracker.ProgressData data) =>
        JsonRecords.ToJson(new ProgressTracker.GetProgressDataResponse { achievements = data.achievements.ToArray(), quests = data.quests.ToArray() });

    /// Steps frames of 0.25 s until this much real time has passed.
    public void Wait(float seconds)
    {
        for (var i = 0; i < (int)Math.Ceiling(seconds / 0.25f); i++) World.Step(0.25f);
    }

    /// The tracker's lines, without their prefix, at every level.
    public IEnumerable<string> Lines => Log.Entries.Select(entry => entry.Text.Replace("PROGRESS TRACKER: ", ""));

    public string StoredJson(string key) => Store.Records[key];

    public void Dispose()
    {
        World.Dispose();
        StaticState.Reset(collect: true);
    }

    private static AchievementConfig Achievement(string id, bool overshoot) => new()
    {
        id = id,
        allowOvershoot = overshoot,
        steps =
        [
            new AchievementConfig.StepConfig { reward = 5, startAmount = 0, targetAmount = 10 },
            new AchievementConfig.StepConfig { reward = 10, startAmount = 0, targetAmount = 20 },
        ],
    };
}
