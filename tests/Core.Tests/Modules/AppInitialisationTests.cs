/*
 * Checks how the application boots a manifest when modules succeed, fail, hang, miss a dependency
 * or depend on each other in a circle. Each test prepares the outcome of chosen modules through
 * StartResults, calls Boot, then compares the init promise, the log lines and the Trace events.
 * Outcomes and state listeners must be set before Boot, because modules without a held start
 * finish inside that call. App, TestApp, Trace and StartResults are static, so the class joins the
 * collection that keeps such tests from running side by side.
 */
using Engine;
using Ulvenca.Core;

namespace Core.Tests.Modules;

[Collection(StaticStateCollection.Name)]
public sealed class AppInitialisationTests : IDisposable
{
    private readonly ModulesRig _fixture = new();

    public AppInitialisationTests()
    {
        ModulesRig.Register(CoreRoles.Types);
        // IMissing is registered but has no implementing class, so a module that depends on it
        // meets a known interface for which the manifest holds no link.
        ModulesRig.Register(
            typeof(IAnn), typeof(IBen), typeof(ICat), typeof(IDan), typeof(IEve), typeof(IFay), typeof(IGus), typeof(IHal),
            typeof(IIvy), typeof(IJay), typeof(IKim), typeof(IMissing), typeof(IBroken), typeof(IUnbuildable),
            typeof(Ann), typeof(Ben), typeof(Cat), typeof(Dan), typeof(Eve), typeof(Fay), typeof(Gus), typeof(Hal),
            typeof(Ivy), typeof(Jay), typeof(Kim), typeof(Broken), typeof(Unbuildable));
    }

    public interface IAnn : IModule;
    public interface IBen : IModule;
    public interface ICat : IModule;
    public interface IDan : IModule;
    public interface IEve : IModule;
    public interface IFay : IModule;
    public interface IGus : IModule;
    public interface IHal : IModule;
    public interface IIvy : IModule;
    public interface IJay : IModule;
    public interface IKim : IModule;
    public interface IMissing : IModule;
    public interface IBroken : IModule;
    public interface IUnbuildable : IModule;

    /// <summary>
    /// Ann and Ben form the shortest cycle, two modules that need each other.
    /// </summary>
    [DependsOnModules(typeof(IBen))] private sealed class Ann : PlainStandIn, IAnn;
    [DependsOnModules(typeof(IAnn))] private sealed class Ben : PlainStandIn, IBen;
    /// <summary>
    /// Cat needs Dan, Dan needs Eve and Eve needs Cat: a cycle of three, which is reported as a
    /// path rather than as a pair.
    /// </summary>
    [DependsOnModules(typeof(IDan))] private sealed class Cat : PlainStandIn, ICat;
    [DependsOnModules(typeof(IEve))] private sealed class Dan : PlainStandIn, IDan;
    [DependsOnModules(typeof(ICat))] private sealed class Eve : PlainStandIn, IEve;
    [DependsOnModules(typeof(IMissing))] private sealed class Fay : PlainStandIn, IFay;
    private sealed class Gus : PlainStandIn, IGus;
    /// <summary>
    /// Gus, Hal and Ivy form a chain, so a failure in Gus has to travel two steps to reach Ivy.
    /// </summary>
    [DependsOnModules(typeof(IGus))] private sealed class Hal : PlainStandIn, IHal;
    [DependsOnModules(typeof(IHal))] private sealed class Ivy : PlainStandIn, IIvy;
    private sealed class Jay : BehaviourStandIn, IJay;
    /// <summary>
    /// Kim names Gus before Hal, and Hal needs Gus too. When Kim's entry comes first, Gus has
    /// therefore already failed by the time Hal is made.
    /// </summary>
    [DependsOnModules(typeof(IGus), typeof(IHal))] private sealed class Kim : PlainStandIn, IKim;
    private sealed class Broken : PlainStandIn, IBroken;

    /// <summary>
    /// The sole constructor takes a configuration link, so creating the class without arguments
    /// throws MissingMethodException. That makes this a module that fails at creation, whereas
    /// Broken is created and then fails at start-up.
    /// </summary>
    [Configurable(typeof(ModuleConfig))]
    private sealed class Unbuildable(ModuleConfigLink configLink) : PlainStandIn(configLink), IUnbuildable;

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// The returned init promise may still be pending if a test holds a module's start; otherwise
    /// it is settled when the call returns.
    /// </summary>
    private static IPromise Boot(BaseModuleManifest manifest, bool debugMode = false) =>
        TestApp.Create(null, new EngineLogger(), manifest, debugMode);

    private IEnumerable<string> Errors => _fixture.Lines(LogLevel.Error);

    [Fact]
    public void Progress_lags_one_module_behind_and_the_init_promise_resolves_after_the_last()
    {
        var reports = new List<float>();
        // The promise exists before the application does, so the listener can be attached early
        // enough to catch the first report.
        App.InitPromise.Progress(reports.Add);

        var ready = Boot(CoreRoles.With());

        // Four core modules give steps of a quarter, and each report counts the modules finished
        // before the current one: 0/4, 1/4, 2/4, 3/4. A value of 1 is not reported; completion
        // shows in the promise alone.
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f], reports);
        Assert.Equal(PromiseState.Resolved, ready.CurrentState);
        Assert.True(App.Initialized);
    }

    [Fact]
    public void An_empty_manifest_resolves_at_once_and_each_missing_core_link_is_reported_for_both_walks()
    {
        var reports = new List<float>();
        App.InitPromise.Progress(reports.Add);

        var ready = Boot(new CodeManifest());

        Assert.Equal(PromiseState.Resolved, ready.CurrentState);
        Assert.Equal(AppState.ModulesInitialized, App.State);
        // With no modules there is no step to report, so the listener is not called even with 0.
        Assert.Empty(reports);
        // The four core interfaces are looked up once while creating and once while initialising,
        // in the same order, hence the same four warnings twice.
        Assert.Equal(
        [
            "Core Link of type ITimer not found", "Core Link of type ISerializator not found",
            "Core Link of type IServerTime not found", "Core Link of type ILocalizationManager not found",
            "Core Link of type ITimer not found", "Core Link of type ISerializator not found",
            "Core Link of type IServerTime not found", "Core Link of type ILocalizationManager not found",
        ], _fixture.Lines(LogLevel.Warning));
    }

    [Fact]
    public void Failing_modules_are_logged_and_skipped_and_the_rest_initialise()
    {
        StartResults.Fail<Broken>("boom");

        var ready = Boot(CoreRoles.With(Links.To<Broken, IBroken>(), Links.To<Unbuildable, IUnbuildable>(), Links.To<Jay, IJay>()));

        Assert.Equal(PromiseState.Resolved, ready.CurrentState);
        // The first two errors come from the creation walk and the last two from the
        // initialisation walk, each pair in manifest order. Jay stands after both failures and
        // still has to become ready.
        Assert.Equal(
        [
            "Cannot resolve dependencies for module Interface: IBroken, Implementation: Broken",
            "Cannot find any implementation of type <b>Interface: IUnbuildable, Implementation: Unbuildable</b>!",
            "Cannot initialize module Interface: IBroken, Implementation: Broken. Exception was thrown. Skipping...",
            "Cannot initialize module Interface: IUnbuildable, Implementation: Unbuildable. Exception was thrown. Skipping...",
        ], Errors);
        Assert.Contains("Cannot create module of type < b >Unbuildable</ b > that implements < b >IUnbuildable</ b >.", _fixture.Lines(LogLevel.Info));
        var exceptions = _fixture.Lines(LogLevel.Exception).ToList();
        // Each failing module's exception is logged twice, matching its two error lines. The
        // EntryPointNotFoundException that wraps the creation failure appears once.
        Assert.Equal(2, exceptions.Count(e => e.StartsWith("System.InvalidOperationException: boom", StringComparison.Ordinal)));
        Assert.Equal(2, exceptions.Count(e => e.StartsWith("System.MissingMethodException", StringComparison.Ordinal)));
        Assert.Single(exceptions, e => e.StartsWith(
            "System.EntryPointNotFoundException: Cannot create module of type <b>Unbuildable</b> that implements <b>IUnbuildable</b>.",
            StringComparison.Ordinal));
        Assert.DoesNotContain("ready Broken", Trace.Events);
        Assert.Contains("ready Jay", Trace.Events);
        // Broken can still be looked up after its failure; it just stays uninitialised. A caller
        // that finds a module must not conclude that it works.
        Assert.False(TestApp.Main.GetModule<Broken>()!.Initialized);
    }

    /// <summary>
    /// Each row holds the members in manifest order, the expected error and the expected ready
    /// order. In the first, Ann asks for Ben and Ben asks for Ann; that last edge is dropped, so
    /// Ben becomes ready first and Ann after it.
    /// </summary>
    public static TheoryData<Type[], string, string[]> Cycles => new()
    {
        { [typeof(Ann), typeof(Ben)], "Circular dependency detected: Ann and Ben depend on each other", ["Ben", "Ann"] },
        { [typeof(Cat), typeof(Dan), typeof(Eve)], "Circular dependency detected: Eve -> Cat -> Dan -> Eve", ["Eve", "Dan", "Cat"] },
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void A_dependency_cycle_is_named_whole_and_broken_at_its_closing_edge(Type[] members, string message, string[] initOrder)
    {
        // Links are built from runtime types because the members come from test data. GetInterface
        // matches on the simple name, for example IAnn for Ann.
        var links = members.Select(type => ModuleLink.Create(type, type.GetInterface("I" + type.Name), null, null)).ToArray();

        var ready = Boot(CoreRoles.With(links));

        Assert.Equal(PromiseState.Resolved, ready.CurrentState);
        Assert.Equal([message], Errors);
        // Skip(4) drops the ready lines of the four core modules, which come before the manifest's
        // own entries.
        Assert.Equal(initOrder, Trace.Of("ready").Skip(4));
    }

    [Fact]
    public void A_dependency_the_manifest_lacks_is_reported_and_the_dependant_initialises_without_it()
    {
        Boot(CoreRoles.With(Links.To<Fay, IFay>()));

        // An absent dependency costs a warning and an info line but no failure, unlike a
        // dependency that exists and fails.
        Assert.Equal(["Core Link of type IMissing not found"], _fixture.Lines(LogLevel.Warning));
        Assert.Contains("Cannot resolve dependency for module: Interface: IFay, Implementation: Fay. Cannot find dependency!", _fixture.Lines(LogLevel.Info));
        Assert.True(TestApp.Main.GetModule<Fay>()!.Initialized);
    }

    [Fact]
    public void A_module_whose_existing_dependency_failed_fails_with_its_error_is_never_started_and_never_holds_up_the_boot()
    {
        StartResults.Fail<Gus>("gus failed");

        var ready = Boot(CoreRoles.With(Links.To<Gus, IGus>(), Links.To<Hal, IHal>(), Links.To<Ivy, IIvy>()));

        Assert.Equal(PromiseState.Resolved, ready.CurrentState);
        // Gus fails by itself, Hal because of Gus and Ivy because of Hal. Each gets one line per
        // walk, in manifest order.
        Assert.Equal(
        [
            "Cannot resolve dependencies for module Interface: IGus, Implementation: Gus",
            "Cannot resolve dependencies for module Interface: IHal, Implementation: Hal",
            "Cannot resolve dependencies for module Interface: IIvy, Implementation: Ivy",
            "Cannot initialize module Interface: IGus, Implementation: Gus. Exception was thrown. Skipping...",
            "Cannot initialize module Interface: IHal, Implementation: Hal. Exception was thrown. Skipping...",
            "Cannot initialize module Interface: IIvy, Implementation: Ivy. Exception was thrown. Skipping...",
        ], Errors);
        Exception? asked = null;
        // Asking again for Ivy returns a promise that is already rejected, so the handler runs at
        // once. It carries the message from Gus, which shows that the first cause is passed along
        // the chain unwrapped.
        TestApp.Main.CreateModule(Links.To<Ivy, IIvy>()).Catch(e => asked = e);
        Assert.Equal("gus failed", asked?.Message);
        Assert.False(TestApp.Main.GetModule<Hal>()!.Initialized);
        Assert.False(TestApp.Main.GetModule<Ivy>()!.Initialized);
        // No init line means that start-up was never entered, which is stricter than the module
        // merely not being initialised.
        Assert.DoesNotContain("init Hal", Trace.Events);
        Assert.DoesNotContain("init Ivy", Trace.Events);
    }

    [Fact]
    public void A_dependency_made_on_a_modules_behalf_is_not_started_when_its_own_dependency_failed()
    {
        StartResults.Fail<Gus>("gus failed");

        // Kim is first: Gus and then Hal are made on its behalf, Hal after Gus has failed.
        var ready = Boot(CoreRoles.With(Links.To<Kim, IKim>(), Links.To<Gus, IGus>(), Links.To<Hal, IHal>()));

        Assert.Equal(PromiseState.Resolved, ready.CurrentState);
        Assert.DoesNotContain("init Hal", Trace.Events);
        Assert.Contains("Cannot resolve dependency Interface: IHal, Implementation: Hal for module Interface: IKim, Implementation: Kim", Errors);
        Assert.Contains("Cannot initialize module Interface: IHal, Implementation: Hal. Exception was thrown. Skipping...", Errors);
        // What a failed dependency made on its behalf does to the module that asked is unchanged: it starts.
        Assert.True(TestApp.Main.GetModule<Kim>()!.Initialized);
    }

    [Fact]
    public void The_core_state_waits_for_every_core_request_to_settle_and_comes_before_the_manifest_entries()
    {
        // One core module fails and another is held, so the test covers both ways a request can
        // settle. The failed timer must not block the core state, and the held texts must.
        StartResults.Fail<CoreRoles.Timer>("no timer");
        var texts = StartResults.Hold<CoreRoles.Texts>();
        // The listener writes into the same list as the modules, which lets its position be
        // compared with theirs.
        App.WaitForState(AppState.CoreModulesInitialized, () => Trace.Events.Add("state core"));

        var ready = Boot(CoreRoles.With(Links.To<Jay, IJay>()));

        Assert.Equal(AppState.Loading, App.State);
        Assert.DoesNotContain("state core", Trace.Events);

        texts.Resolve();

        Assert.Equal(PromiseState.Resolved, ready.CurrentState);
        Assert.Equal(AppState.ModulesInitialized, App.State);
        var stateAt = Trace.Events.IndexOf("state core");
        // IndexOf gives -1 for a missing entry, which would pass the comparison alone, so the
        // lower bound is checked as well.
        Assert.True(stateAt >= 0 && stateAt < Trace.Events.IndexOf("created Jay"));
        var late = false;
        // The application is already past the core state here, and a wait for a state that was
        // reached earlier runs its action immediately.
        App.WaitForState(AppState.CoreModulesInitialized, () => late = true);
        Assert.True(late);
    }

    [Fact]
    public void A_cached_lookup_hands_out_a_module_that_is_still_starting_and_looks_again_while_none_is_found()
    {
        var jayStart = StartResults.Hold<Jay>();
        Boot(CoreRoles.With(Links.To<Jay, IJay>()));
        var app = TestApp.Main;
        IJay? jay = null;
        IMissing? missing = null;

        // The lookup fills the ref variable even though Jay's start is still held, so a cached
        // module is not necessarily an initialised one.
        Assert.Same(app.GetModule<Jay>(), app.GetCachedModule(ref jay));
        Assert.False(((Jay)jay!).Initialized);
        // A miss logs an error and leaves the variable null, so a later call searches again
        // instead of keeping the failure.
        Assert.Null(app.GetCachedModule(ref missing));
        Assert.Null(missing);
        Assert.Equal(["Cannot get module <b>IMissing</b>! Not ready yet. Consider adding a dependency to calling module"], Errors);
        Assert.False(App.Initialized);

        jayStart.Resolve();
        Assert.True(App.Initialized);
    }

    [Fact]
    public void Debug_mode_logs_each_attempt_and_each_initialised_module()
    {
        Boot(CoreRoles.With(Links.To<Fay, IFay>()), debugMode: true);

        var info = _fixture.Lines(LogLevel.Info).ToList();
        Assert.Contains("Trying to initialize Interface: IFay, Implementation: Fay", info);
        // The line begins with the full type name, in which the runtime puts a plus sign between
        // the outer class and the nested one.
        Assert.Contains(info, line => line.StartsWith("Core.Tests.Modules.AppInitialisationTests+Fay initialized", StringComparison.Ordinal));
        Assert.Contains("Clock (Clock) initialized", info);
    }
}
