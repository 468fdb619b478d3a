using Engine;
using Host;
using Host.Autopilot;
using Platform.Ads;
using Ulvenca.Core;

namespace Bench;

/// The whole application as the main job runs it: the engine with the application's resources
/// and scenes, the embedded local backend in a fresh data folder, the rewards layer booted from the
/// real assets (consent given once), and one level raced from the Play press to its result panel
/// with the autopilot's finger. The game's state is process-wide: one rig per process at a time.
internal sealed class RaceRig : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly string _data;
    private readonly HostBackend _backend;
    private FingerPolicy? _finger;
    private playerScript? _player;
    private readonly List<Ulvenca.Windows.Window> _windows = new();

    public RaceRig(int seed = 1)
    {
        ProcessState.Reset();
        _data = Directory.CreateTempSubdirectory("race-rig-").FullName;
        World = new World(new WorldOptions { DataPath = _data, Seed = seed, LogToConsole = false });
        World.App.Identifier = "com.ulvenca.run";
        World.App.Platform = RuntimePlatform.Android;
        World.Resources.AddFolder(BuildList.ResourcesFolder);
        AdNetwork.Shared = new AdNetwork(new AdNetworkOptions { Seed = seed });
        _backend = HostBackend.Connect(new HostOptions { DataPath = _data, Seed = seed }, BuildList.ResourcesFolder, TextWriter.Null);
        BuildList.Register(World);
        World.RegisterStartupHook(Dispatcher.Initialize);
        World.RegisterStartupHook(Promise.Init);
        World.RunStartupHooks();
        World.Scenes.Load(0);
        StepUntil(() => Ready, "the first level's menu");
    }

    public World World { get; }

    /// The level's menu is up and takes the Play press.
    private bool Ready
    {
        get
        {
            var ui = canvasmanager.Instance;
            return ui && ui!.initialized && ui.menuPanel.ActiveInHierarchy && !ShownWindows.Any(_windows);
        }
    }

    /// Opens a level's scene afresh and steps to the moment the race runs.
    public void StartRace(int level) => StartRace(level, levelloader.BuildIndexFor(level));

    /// The race of a level in a scene of the bench's own.
    public void StartRace(int level, int buildIndex)
    {
        OpenLevel(level, buildIndex);
        gamemanager.Instance!.StartGameMethod();
        StepUntil(() => gamemanager.Instance.gameStart, "the race start");
        _player = EngineObject.FindFirst<playerScript>()!;
        _finger = new FingerPolicy();
    }

    /// Opens a level's scene afresh and steps to its menu.
    public void OpenLevel(int level) => OpenLevel(level, levelloader.BuildIndexFor(level));

    private void OpenLevel(int level, int buildIndex)
    {
        GameData.CurrentLevel = level;
        canvasmanager.Instance = null;
        gamemanager.Instance = null;
        World.Scenes.Load(buildIndex);
        StepUntil(() => Ready, "the menu of level " + level);
    }

    /// A race frame: the careful finger, then the frame step.
    public void RaceFrame()
    {
        World.Input.SetPointer(_finger!.Decide(_player!), new Vector2(100f, 100f));
        World.Step(FrameTime);
    }

    /// A result panel shows.
    public static bool Finished
    {
        get
        {
            var ui = canvasmanager.Instance;
            return ui && (ui!.winPanel.ActiveSelf || ui.failPanel.ActiveSelf);
        }
    }

    public void Dispose()
    {
        ProcessState.Reset();
        World.Dispose();
        _backend.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    private void StepUntil(Func<bool> condition, string what)
    {
        for (var frames = 0; !condition(); frames++)
        {
            if (frames > 60 * 120) throw new InvalidOperationException("The rig never reached " + what + ".");
            var accept = Node.Find("AcceptButton");
            if (accept != null && ShownWindows.Hold(accept)) EventSystem.Click(accept);
            World.Step(FrameTime);
            _backend.Settle();
        }
    }
}
