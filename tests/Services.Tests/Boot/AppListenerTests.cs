using Engine;
using Ulvenca.Core;
using Timer = Ulvenca.CoroutineTimer.CoroutineTimer;

namespace Services.Tests.Boot;

[Collection(StaticStateCollection.Name)]
public sealed class AppListenerTests : IDisposable
{
    private static readonly List<string> Heard = new();
    private readonly ServicesFixture _fixture = new();

    public AppListenerTests()
    {
        Heard.Clear();
        Gate.Start = Promise.Create();
        ModuleTypes.RegisterInterface<ITimer>();
        ModuleTypes.RegisterInterface<IGate>();
        ModuleTypes.Register<Timer>();
        ModuleTypes.Register<Gate>();
    }

    public void Dispose() => _fixture.Dispose();

    public interface IGate : IModule;

    /// Its start-up waits until the test resolves Start.
    private sealed class Gate : Module, IGate
    {
        public static Promise Start { get; set; } = null!;

        protected override IPromise GetInitPromise() => Start;
    }

    private sealed class Listener : AppListener
    {
        protected override void OnAppInitialized() => Heard.Add(Node.Name + " in " + App.State + " at frame " + Engine.Time.FrameCount);
    }

    private static void Create() => App<BootedApp>.Create(null, new EngineLogger(), new CodeManifest(
        ModuleLink.Create(typeof(Timer), typeof(ITimer), null, null),
        ModuleLink.Create(typeof(Gate), typeof(IGate), null, null)), false);

    [Fact]
    public void A_listener_started_before_the_application_is_ready_hears_it_once_when_every_module_has_settled()
    {
        new Node("early").AddComponent<Listener>();
        _fixture.Steps(1);
        Create();
        _fixture.Steps(1);
        var waiting = Heard.Count;

        Gate.Start.Resolve();
        _fixture.Steps(2);

        Assert.Equal(0, waiting);
        Assert.Equal(["early in ModulesInitialized at frame 2"], Heard);
    }

    [Fact]
    public void A_listener_started_afterwards_hears_it_when_it_starts_and_one_never_started_does_not()
    {
        Create();
        Gate.Start.Resolve();
        var sleeping = new Node("inactive");
        sleeping.SetActive(false);
        sleeping.AddComponent<Listener>();
        new Node("late").AddComponent<Listener>();
        var beforeStart = Heard.Count;

        _fixture.Steps(2);

        Assert.Equal(0, beforeStart);
        Assert.Equal(["late in ModulesInitialized at frame 1"], Heard);
    }
}
