/*
 * Covers the life of the application object around a normal boot: creating it twice, unloading it,
 * creating it again, finding modules through links and waiting for states. The tests use the four
 * core modules that CoreRoles.With() yields without arguments, which is where the counts of 4 and
 * 8 come from. The application lives in static members, so the class shares the collection that
 * keeps tests on static state from overlapping.
 */
using Engine;
using Ulvenca.Core;
using Ulvenca.Core.Pooling;

namespace Core.Tests.Modules;

[Collection(StaticStateCollection.Name)]
public sealed class AppLifecycleTests : IDisposable
{
    private readonly ModulesRig _fixture = new();

    public AppLifecycleTests() => ModulesRig.Register(CoreRoles.Types);

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void A_second_create_returns_the_first_init_promise_and_ignores_its_arguments()
    {
        var first = TestApp.Create(null, new EngineLogger(), CoreRoles.With(), false);
        var app = TestApp.Main;

        // The arguments differ from the first call on purpose: an empty manifest and debug mode.
        // Neither may take effect, which the created count of 4 and the unchanged application
        // confirm.
        var second = TestApp.Create(null, new EngineLogger(), new CodeManifest(), true);

        Assert.Same(first, second);
        Assert.Same(app, TestApp.Main);
        Assert.Same(app, App.Core);
        // Calling Init on the instance is guarded in the same way as Create and hands back the
        // first promise.
        Assert.Same(first, app.Init(null, new EngineLogger(), new CodeManifest(), true));
        Assert.Equal(4, Trace.Of("created").Count());
    }

    [Fact]
    public void Unload_unloads_modules_in_creation_order_disposes_pools_and_clears_the_application()
    {
        var ready = TestApp.Create(null, new EngineLogger(), CoreRoles.With(), false);
        var clock = TestApp.Main.GetModule<CoreRoles.Clock>()!;
        var pool = Pool.Create(() => new RecordingItem(new List<string>()));
        pool.WarmUp(1);

        TestApp.Unload();
        // One world step is run after unloading and before the checks. The clock reference then
        // converts to false although the variable still points to the object.
        _fixture.World.Step(0.02f);

        Assert.Equal(["Timer", "Records", "Clock", "Texts"], Trace.Of("unload"));
        Assert.False(clock);
        Assert.Equal(0, Pool.PoolsCount);
        Assert.Null(App.Core);
        Assert.False(App.Initialized);
        // The promise of the unloaded application keeps its result, so code that still holds it
        // does not see it revert to pending.
        Assert.Equal(PromiseState.Resolved, ready.CurrentState);
        var error = Assert.Throws<InvalidOperationException>(() => TestApp.Main);
        Assert.Equal("TestApp is not created. Call TestApp.Create() first!", error.Message);
    }

    [Fact]
    public void After_unload_the_application_can_be_created_again_with_a_fresh_init_promise()
    {
        var first = TestApp.Create(null, new EngineLogger(), CoreRoles.With(), false);
        TestApp.Unload();

        var second = TestApp.Create(null, new EngineLogger(), CoreRoles.With(), false);

        Assert.NotSame(first, second);
        Assert.Equal(PromiseState.Resolved, second.CurrentState);
        // Unload does not clear the trace, so the count covers both boots, four modules each.
        Assert.Equal(8, Trace.Of("created").Count());
    }

    [Fact]
    public void A_link_finds_and_keeps_the_module_created_from_it()
    {
        TestApp.Create(null, new EngineLogger(), CoreRoles.With(), false);
        var app = TestApp.Main;
        var link = app.GetModuleLink<ISerializator>()!;

        Assert.Same(app.GetModule<CoreRoles.Records>(), link.GetModule<CoreRoles.Records>());
        // This link is newly made rather than taken from the manifest, so the match rests on the
        // types it names, not on the link object.
        Assert.True(app.HasModule(Links.To<CoreRoles.Records, ISerializator>(), out var initPromise, out var module));
        Assert.Same(link.GetModule<IModule>(), module);
        Assert.Equal(PromiseState.Resolved, initPromise!.CurrentState);
        Assert.False(app.HasModule(null, out _, out _));
        // The class exists but was linked as ISerializator. Both the interface and the class must
        // match, so the same class under ITimer is not found.
        Assert.False(app.HasModule(Links.To<CoreRoles.Records, ITimer>(), out _, out _));
    }

    [Fact]
    public void Creating_from_no_link_is_rejected_with_module_not_found()
    {
        TestApp.Create(null, new EngineLogger(), CoreRoles.With(), false);
        string? message = null;

        TestApp.Main.CreateModule(null).Catch(e => message = e.Message);

        Assert.Equal("Module not found!", message);
    }

    [Fact]
    public void Waiting_actions_run_in_order_and_one_that_throws_is_logged_without_stopping_the_rest()
    {
        var calls = new List<int>();
        App.WaitForState(AppState.ModulesInitialized, () => calls.Add(1));
        // The throwing action stands between two good ones, so the expected 1 and 3 show both that
        // the order holds and that the third still runs.
        App.WaitForState(AppState.ModulesInitialized, () => throw new InvalidOperationException("bad action"));
        App.WaitForState(AppState.ModulesInitialized, () => calls.Add(3));

        TestApp.Create(null, new EngineLogger(), CoreRoles.With(), false);

        Assert.Equal([1, 3], calls);
        Assert.Single(_fixture.Lines(LogLevel.Exception), e => e.Contains("bad action"));
    }
}
