using Engine;
using Ulvenca.Core;
using Timer = Ulvenca.CoroutineTimer.CoroutineTimer;

namespace Services.Tests.Boot;

[Collection(StaticStateCollection.Name)]
public sealed class BootTests : IDisposable
{
    private readonly ServicesRig _fixture = new();

    public BootTests()
    {
        TestBoot.Events.Clear();
        Gate.Start = null;
        ModuleTypes.RegisterInterface<ITimer>();
        ModuleTypes.RegisterInterface<IGate>();
        ModuleTypes.Register<Timer>();
        ModuleTypes.Register<Gate>();
    }

    public void Dispose() => _fixture.Dispose();

    private sealed class TestBoot : AppBoot<BootedApp>
    {
        public static readonly List<string> Events = new();

        protected override void OnAppWillBoot() => Events.Add("hook will boot");

        protected override void OnAppInitialized() => Events.Add("hook initialized");

        protected override void OnAppPaused() => Events.Add("hook paused");

        protected override void OnAppResumed() => Events.Add("hook resumed " + Engine.Time.FrameCount);

        protected override void OnAppFocusChanged(bool focused) => Events.Add("hook focus " + focused);

        protected override void OnAppWillBeRestarted() => Events.Add("hook restart");

        protected override void OnLoadingProgressChanged(float progress) => Events.Add("progress " + progress);
    }

    private sealed class LoggerComponent : Behaviour, ILogger
    {
        public List<string> Lines { get; } = new();

        public void Log(string message) => Lines.Add(message);

        public void LogError(string message) => Lines.Add(message);

        public void LogWarning(string message) => Lines.Add(message);

        public void LogException(Exception exception) => Lines.Add(exception.Message);
    }

    private void Configure(string manifestPath = "Configs/TestManifest", bool withGate = true)
    {
        var links = new List<ModuleLink> { ModuleLink.Create(typeof(Timer), typeof(ITimer), null, null) };
        if (withGate) links.Add(ModuleLink.Create(typeof(Gate), typeof(IGate), null, null));
        _fixture.World.Resources.Register("Configs/TestManifest", new CodeManifest([.. links]));
        _fixture.World.Resources.Register("Configs/BootConfig", new BootConfig { modulesManifest = Link.Create<ModuleManifestLink>(manifestPath) });
    }

    private static TestBoot Booted => EngineObject.FindFirst<TestBoot>()!;

    /// Boots with every module ready at once, steps once so the timer runs, and records the events.
    private TestBoot BootAndListen()
    {
        Configure();
        AppBoot.BootUp<TestBoot>();
        _fixture.Steps(1);
        var boot = Booted;
        boot.OnPaused += () => TestBoot.Events.Add("event paused");
        boot.OnResumed += () => TestBoot.Events.Add("event resumed " + Engine.Time.FrameCount);
        boot.OnFocused += focused => TestBoot.Events.Add("event focus " + focused);
        TestBoot.Events.Clear();
        return boot;
    }

    [Fact]
    public void BootUp_resolves_when_the_application_initialises_while_the_boot_is_being_created()
    {
        Configure();

        var booted = AppBoot.BootUp<TestBoot>();

        Assert.Equal(PromiseState.Resolved, booted.CurrentState);
        Assert.Equal(AppState.ModulesInitialized, App.State);
        Assert.Equal(["hook will boot", "progress 0", "progress 0.5", "hook initialized"], TestBoot.Events);
        Assert.Same(_fixture.World.Scenes.Persistent, Booted.Node.Scene);
        Assert.Same(Booted, App.Core!.Boot);
    }

    [Fact]
    public void BootUp_resolves_later_when_initialisation_finishes_later_and_events_come_before_the_hook()
    {
        Configure();
        Gate.Start = Promise.Create();

        var booted = AppBoot.BootUp<TestBoot>();
        Booted.OnInitialized += () => TestBoot.Events.Add("event initialized");
        Assert.Equal(PromiseState.Pending, booted.CurrentState);

        Gate.Start.Resolve();

        Assert.Equal(PromiseState.Resolved, booted.CurrentState);
        Assert.Equal(["event initialized", "hook initialized"], TestBoot.Events.TakeLast(2));
    }

    [Fact]
    public void Notices_before_the_application_is_initialised_raise_nothing()
    {
        Configure();
        Gate.Start = Promise.Create();
        AppBoot.BootUp<TestBoot>();
        TestBoot.Events.Clear();

        _fixture.World.SendPause(true);
        _fixture.World.SendPause(false);
        _fixture.World.SendFocus(true);
        _fixture.World.SendQuit();
        _fixture.Steps(2);

        Assert.Empty(TestBoot.Events);
    }

    [Fact]
    public void A_pause_is_raised_at_once_and_the_resume_at_the_end_of_the_frame_of_the_return()
    {
        BootAndListen();

        _fixture.World.SendPause(true);
        Assert.Equal(["event paused", "hook paused"], TestBoot.Events);

        _fixture.World.SendPause(false);
        Assert.Equal(2, TestBoot.Events.Count);
        _fixture.Steps(1);

        Assert.Equal(["event paused", "hook paused", "event resumed 2", "hook resumed 2"], TestBoot.Events);
    }

    [Fact]
    public void An_ignored_pause_suppresses_the_pause_and_the_resume_and_the_flag_clears_after_the_return()
    {
        var boot = BootAndListen();

        boot.IgnoreNextPauseEvent();
        _fixture.World.SendPause(true);
        _fixture.World.SendPause(false);
        _fixture.Steps(1);
        Assert.Empty(TestBoot.Events);

        _fixture.World.SendPause(true);
        Assert.Equal(["event paused", "hook paused"], TestBoot.Events);
    }

    [Fact]
    public void The_ignore_flag_falls_back_after_one_second_of_game_time()
    {
        var boot = BootAndListen();

        boot.IgnoreNextPauseEvent();
        _fixture.Steps(3);
        _fixture.World.SendPause(true);
        Assert.Empty(TestBoot.Events);

        _fixture.Steps(3);
        _fixture.World.SendPause(true);
        Assert.Equal(["event paused", "hook paused"], TestBoot.Events);
    }

    [Fact]
    public void Losing_focus_runs_the_hook_then_the_event_and_gaining_it_the_event_then_the_hook_a_frame_later()
    {
        BootAndListen();

        _fixture.World.SendFocus(false);
        Assert.Equal(["hook focus False", "event focus False"], TestBoot.Events);

        _fixture.World.SendFocus(true);
        Assert.Equal(2, TestBoot.Events.Count);
        _fixture.Steps(1);
        Assert.Equal(["hook focus False", "event focus False", "event focus True", "hook focus True"], TestBoot.Events);
    }

    [Fact]
    public void A_quit_is_reported_once_as_a_pause_even_when_the_next_pause_is_ignored()
    {
        var boot = BootAndListen();

        boot.IgnoreNextPauseEvent();
        _fixture.World.SendQuit();

        Assert.Equal(["event paused", "hook paused"], TestBoot.Events);
    }

    [Fact]
    public void A_logger_component_on_the_boot_object_is_handed_to_the_application()
    {
        Configure();
        var node = new Node("Boot");
        node.SetActive(false);
        var logger = node.AddComponent<LoggerComponent>();
        node.AddComponent<TestBoot>();

        node.SetActive(true);

        Assert.Contains("Core Link of type ISerializator not found", logger.Lines);
        Assert.DoesNotContain("Core Link of type ISerializator not found", _fixture.Log.Texts(LogLevel.Warning));
    }

    [Theory]
    [InlineData("null", "ModuleManifest not found: null")]
    [InlineData("Configs/Nothing", "ModuleManifest not found: Configs-Nothing")]
    public void Without_a_manifest_the_setup_is_invalid_and_nothing_starts(string manifestPath, string message)
    {
        Configure(manifestPath);

        var booted = AppBoot.BootUp<TestBoot>();

        Assert.Equal([message, "Setup is invalid."], _fixture.Log.Texts(LogLevel.Error));
        Assert.Equal(PromiseState.Pending, booted.CurrentState);
        Assert.Null(App.Core);
        Assert.Empty(TestBoot.Events);
    }

    [Fact]
    public void Without_a_boot_configuration_the_creation_step_fails_with_its_path()
    {
        var booted = AppBoot.BootUp<TestBoot>();

        Assert.Contains(_fixture.Log.Texts(LogLevel.Exception),
            e => e.Contains("BootConfig not found! Should be at Resources/Configs/BootConfig", StringComparison.Ordinal));
        Assert.Equal(PromiseState.Pending, booted.CurrentState);
    }

    [Fact]
    public void Restart_unloads_and_creates_the_application_again_running_the_hook_before_the_event()
    {
        var boot = BootAndListen();
        var firstTimer = BootedApp.Main.GetModule<Timer>();
        boot.OnInitialized += () => TestBoot.Events.Add("event initialized");

        var restarted = boot.Restart();
        _fixture.Steps(1);

        Assert.Equal(PromiseState.Resolved, restarted.CurrentState);
        Assert.Equal(["hook restart", "hook initialized", "event initialized"], TestBoot.Events);
        Assert.False(firstTimer);
        Assert.True(BootedApp.Main.GetModule<Timer>());
    }
}
