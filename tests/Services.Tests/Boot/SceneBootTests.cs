/*
 * Boots an application through a scene boot component and records, in order, what its loading
 * screen and main scene callback see. The nested SceneBoot and Screen append to the static Events
 * list, because they are created by AddComponent and hold no reference to the test. The
 * constructor empties that list and registers the manifest, the config and scene 1 before a test
 * calls Boot, which needs all three. Tests then step frames by hand and compare Events with the
 * state of App and the loaded scenes.
 */
using System.Reflection;
using Engine;
using Ulvenca.Core;
using Timer = Ulvenca.CoroutineTimer.CoroutineTimer;

namespace Services.Tests.Boot;

[Collection(StaticStateCollection.Name)]
public sealed class SceneBootTests : IDisposable
{
    private static readonly List<string> Events = new();
    private readonly ServicesRig _fixture = new();

    public SceneBootTests()
    {
        Events.Clear();
        ModuleTypes.RegisterInterface<ITimer>();
        ModuleTypes.Register<Timer>();
        // The frame rate of 30 and the timeout of 5 differ from the 60 and NeverSleep asserted
        // after a boot, so a boot that left them alone would fail.
        _fixture.World.App.Version = "1.2.3";
        _fixture.World.App.TargetFrameRate = 30;
        _fixture.World.App.SleepTimeout = 5;
        _fixture.World.Resources.Register("Configs/TestManifest", new CodeManifest(ModuleLink.Create(typeof(Timer), typeof(ITimer), null, null)));
        _fixture.World.Resources.Register("Configs/BootConfig", new BootConfig { modulesManifest = Link.Create<ModuleManifestLink>("Configs/TestManifest") });
        _fixture.World.Scenes.Register(1, "Main", () => new Node("Main root"));
    }

    public void Dispose() => _fixture.Dispose();

    private sealed class SceneBoot : AppSceneBoot<BootedApp>
    {
        protected override void OnMainSceneLoaded() => Events.Add("main scene loaded: " + LoadedScenes());
    }

    private sealed class Screen : Behaviour, ILoadingScreen
    {
        public IPromise Show()
        {
            Events.Add("show");
            return Promise.Resolved();
        }

        public IPromise Hide()
        {
            Events.Add("hide");
            return Promise.Resolved();
        }

        public void SetLoadProgress(float progress) => Events.Add("progress " + progress);

        public void SetVersion(string version) => Events.Add("version " + version);
    }

    /// Adds the boot to an inactive object, sets its authored fields, then activates it, which boots.
    private SceneBoot Boot(bool withScreen, string? mainScene)
    {
        // With no screen or a null scene the field keeps its initial value, whereas the text
        // "null" does produce a link, whose path is that word.
        var node = new Node("Boot");
        node.SetActive(false);
        var boot = node.AddComponent<SceneBoot>();
        if (withScreen) Set(boot, "loadingScreenWrapper", new Node("Loading").AddComponent<Screen>().Node);
        if (mainScene != null) Set(boot, "mainScene", new SceneLink { Path = mainScene });
        node.SetActive(true);
        return boot;
    }

    private static string LoadedScenes() => string.Join(",", Scenes.LoadedScenes.Select(s => s.Name));

    /// <summary>
    /// The field is looked up on the generic base itself, since reflection on SceneBoot would not
    /// return private fields it inherits. A renamed field makes GetField return null and the test
    /// throw.
    /// </summary>
    private static void Set(object boot, string field, object value) =>
        typeof(AppSceneBoot<BootedApp>).GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(boot, value);

    [Fact]
    public void The_boot_shows_its_loading_screen_loads_the_main_scene_additively_and_hides_the_screen_when_it_is_loaded()
    {
        Boot(withScreen: true, "Scenes/Main.scene");
        // Joined into a string before the frame runs, because Events goes on growing and the
        // assertion needs its state right after activation.
        var booted = string.Join(" | ", Events);

        _fixture.Steps(1);

        Assert.Equal((AppState.ModulesInitialized, 60, AppServices.NeverSleep), (App.State, AppHost.TargetFrameRate, AppHost.SleepTimeout));
        Assert.Equal("version 1.2.3 | progress 0 | show | progress 0", booted);
        Assert.Equal(["version 1.2.3", "progress 0", "show", "progress 0", "hide", "main scene loaded: Untitled,Main"], Events);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("null")]
    public void Without_a_main_scene_or_a_loading_screen_the_boot_goes_on_right_after_initialisation(string? mainScene)
    {
        Boot(withScreen: false, mainScene);

        Assert.Equal(["main scene loaded: Untitled"], Events);
        Assert.Empty(_fixture.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_restart_unloads_the_main_scene_behind_the_loading_screen_and_creates_the_application_once_it_is_gone()
    {
        var boot = Boot(withScreen: true, "Scenes/Main.scene");
        _fixture.Steps(1);
        var firstTimer = BootedApp.Main.GetModule<Timer>();
        Events.Clear();

        var restarted = boot.Restart();
        // Taken as values before the next frame: the old application is already gone while its
        // scene is still loaded. One frame later the scene is gone too, and the second frame
        // brings the new application and resolves the promise.
        var asked = (string.Join(" | ", Events), restarted.CurrentState, App.Core == null, LoadedScenes());
        _fixture.Steps(1);
        var unloaded = (restarted.CurrentState, App.Core == null, LoadedScenes());
        _fixture.Steps(1);

        Assert.Equal(("progress 0 | show", PromiseState.Pending, true, "Untitled,Main"), asked);
        Assert.Equal((PromiseState.Pending, true, "Untitled"), unloaded);
        Assert.Equal(PromiseState.Resolved, restarted.CurrentState);
        // Both timers are judged by their conversion to bool: the first run's is false after the
        // restart, the new one's true.
        Assert.False(firstTimer);
        Assert.True(BootedApp.Main.GetModule<Timer>());
        Assert.Equal(["progress 0", "show", "hide", "main scene loaded: Untitled,Main"], Events);
    }
}
