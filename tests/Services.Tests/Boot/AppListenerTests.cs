using Engine;
using Ulvenca.Core;
using Timer = Ulvenca.CoroutineTimer.CoroutineTimer;

namespace Services.Tests.Boot;

[Collection(StaticStateCollection.Name)]
public sealed class AppListenerTests : IDisposable
{
    private static readonly List<string> Heard = new();
    private readonly ServicesRig _fixture = new();
    private readonly Promise _start;

    public AppListenerTests()
    {
        Heard.Clear();
        Gate.Start = _start = Promise.Create();
        ModuleTypes.RegisterInterface<ITimer>();
        ModuleTypes.RegisterInterface<IGate>();
        ModuleTypes.Register<Timer>();
        ModuleTypes.Register<Gate>();
    }

    public void Dispose()
    {
        Gate.Start = null;
        _fixture.Dispose();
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

        _start.Resolve();
        _fixture.Steps(2);

        Assert.Equal(0, waiting);
        Assert.Equal(["early in ModulesInitialized at frame 2"], Heard);
    }

    [Fact]
    public void A_listener_started_afterwards_hears_it_when_it_starts_and_one_never_started_does_not()
    {
        Create();
        _start.Resolve();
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
