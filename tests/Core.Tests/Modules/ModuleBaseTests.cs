/*
 * Tests the module base classes without booting an application: start-up, dependency lookup,
 * logging, configuration and the composite that starts its children in turn. Theories with an
 * onObject flag run the same checks on a plain module and on one attached to an object, through
 * the ITestedBase view, so the two bases are held to the same behaviour. StartResults decides how
 * a module's start ends and Trace records what ran. Outcomes are keyed by class and have to be set
 * before Init is called.
 */
using Engine;
using Ulvenca.Core;

namespace Core.Tests.Modules;

[Collection(StaticStateCollection.Name)]
public sealed class ModuleBaseTests : IDisposable
{
    private readonly ModulesRig _fixture = new();

    public void Dispose() => _fixture.Dispose();

    public interface IFirst : IModule;

    public interface ISecond : IModule;

    /// <summary>
    /// The attribute sits on the abstract parent and Inheriting declares nothing, so a lookup on
    /// Inheriting has to climb to its base class.
    /// </summary>
    [DependsOnModules(typeof(IFirst), typeof(ISecond))]
    private abstract class Declaring : PlainStandIn;

    private sealed class Inheriting : Declaring;

    /// What the test reads of either base.
    private interface ITestedBase : IModule
    {
        int Starts { get; }
        bool Initialized { get; }
        IPromise? InitPromise { get; }
        void SetConfig(ModuleConfigLink? link);
        T? GetModuleConfig<T>() where T : ModuleConfig;
    }

    private sealed class Counting : PlainStandIn, ITestedBase
    {
        public int Starts { get; private set; }

        protected override IPromise GetInitPromise()
        {
            // Counts entries into the start-up work itself, so a second Init that merely returns
            // the stored promise leaves the number alone.
            Starts++;
            return base.GetInitPromise();
        }
    }

    private sealed class CountingOnObject : BehaviourStandIn, ITestedBase
    {
        public int Starts { get; private set; }

        protected override IPromise GetInitPromise()
        {
            Starts++;
            return base.GetInitPromise();
        }
    }

    /// <summary>
    /// A behaviour has to be added to an object, while the plain module is simply constructed. The
    /// caller gets the same interface for both.
    /// </summary>
    private static ITestedBase MakeCounting(bool onObject) =>
        onObject ? new Node("Counting").AddComponent<CountingOnObject>() : new Counting();

    private sealed class Logging : PlainStandIn
    {
        public bool Debug { get; set; }

        /// <summary>
        /// The class-level default, which counts when no configuration is linked.
        /// </summary>
        public override bool EnableDebugLog => Debug;

        public void Link(ModuleConfigLink? link) => SetConfig(link);
    }

    private sealed class OtherConfig : ModuleConfig;

    private sealed class Hub : CompositeModule
    {
        public List<string> Hooks { get; } = new();

        /// <summary>
        /// Queries the hub afresh on each read and copies the result into a list.
        /// </summary>
        public IReadOnlyList<IModule> Children => GetSubmodules<IModule>().ToList();

        /// <summary>
        /// Records the object's name rather than the class, because two of the children share a
        /// class and would look alike. The cast requires each child to be a component.
        /// </summary>
        protected override void OnSubModuleInitialized(IModule module) => Hooks.Add(((Component)module).Node.Name);
    }

    private sealed class Child : BehaviourStandIn;

    private sealed class OtherChild : BehaviourStandIn;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Init_runs_the_start_up_work_once_and_its_hook_once_after_it_resolved(bool onObject)
    {
        var module = MakeCounting(onObject);
        var name = module.GetType().Name;
        // Outcomes belong to a class, so the hold must name the exact type that was built. It
        // keeps the start pending, which makes the state between Init and completion visible.
        var start = onObject ? StartResults.Hold<CountingOnObject>() : StartResults.Hold<Counting>();

        module.SetUp(null!);
        Assert.Equal(["created " + name], Trace.Events);
        // Set-up alone does not begin the start; the promise appears with the first Init.
        Assert.Null(module.InitPromise);
        var first = module.Init();
        var second = module.Init();

        Assert.Same(first, second);
        Assert.Same(first, module.InitPromise);
        Assert.Equal(1, module.Starts);
        Assert.False(module.Initialized);
        Assert.DoesNotContain("ready " + name, Trace.Events);

        start.Resolve();
        // A third call after completion must not fire the hook again, which the single ready line
        // confirms.
        module.Init();

        Assert.True(module.Initialized);
        Assert.Single(Trace.Events, "ready " + name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rejected_start_up_leaves_the_module_uninitialised_and_its_hook_uncalled(bool onObject)
    {
        var module = MakeCounting(onObject);
        if (onObject) StartResults.Fail<CountingOnObject>("no");
        else StartResults.Fail<Counting>("no");

        Assert.Equal(PromiseState.Rejected, module.Init().CurrentState);
        // Rejection is final: a later Init returns the same rejected promise and does not retry,
        // so Starts remains 1.
        Assert.Same(module.InitPromise, module.Init());
        Assert.Equal(1, module.Starts);
        Assert.False(module.Initialized);
        Assert.DoesNotContain("ready " + module.GetType().Name, Trace.Events);
    }

    [Fact]
    public void Dependencies_come_from_the_nearest_declaration_in_order()
    {
        Assert.Equal([typeof(IFirst), typeof(ISecond)], Module.GetDependenciesForType(typeof(Inheriting)));
        // A class without the attribute and a null type both give an empty result, so callers can
        // loop over it without a check.
        Assert.Empty(Module.GetDependenciesForType(typeof(Counting)));
        Assert.Empty(Module.GetDependenciesForType(null));
        Assert.Empty(Module.GetOtherUsedModules(typeof(Inheriting)));
    }

    /// <summary>
    /// Columns are the linked setting, the class default and the result. For (false, true) the
    /// linked false wins over the class default; with null there is no link and the default
    /// decides.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData(null, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    public void Logging_follows_the_linked_configuration_else_the_class(bool? configured, bool classDefault, bool expected)
    {
        var module = new Logging { Debug = classDefault };
        if (configured != null)
        {
            _fixture.World.Resources.Register("Configs/Logging", new ModuleConfig { enableDebugLog = configured.Value });
            module.Link(Link.Create<ModuleConfigLink>("Configs/Logging"));
        }

        module.Log("info");
        module.LogWarning("warning");
        module.LogError("error");

        Assert.Equal(expected, module.LogsEnabled);
        // The setting silences errors as well as info and warnings: one entry per call makes
        // three, or none.
        Assert.Equal(expected ? 3 : 0, _fixture.Log.Entries.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_configuration_of_another_class_is_not_handed_out(bool onObject)
    {
        var module = MakeCounting(onObject);
        _fixture.World.Resources.Register("Configs/Other", new OtherConfig());
        module.SetConfig(Link.Create<ModuleConfigLink>("Configs/Other"));

        // The stored configuration is returned when the requested class fits. SubConfig is a
        // sibling of OtherConfig, so asking for it gives null rather than a failed cast.
        Assert.IsType<OtherConfig>(module.GetModuleConfig<OtherConfig>());
        Assert.Null(module.GetModuleConfig<SubConfig>());
        // Nothing is registered at this path. The result is null even for the base class, so the
        // configuration from the earlier link is not kept.
        module.SetConfig(Link.Create<ModuleConfigLink>("Configs/Missing"));
        Assert.Null(module.GetModuleConfig<ModuleConfig>());
        module.SetConfig(null);
        Assert.Null(module.GetModuleConfig<ModuleConfig>());
    }

    private sealed class SubConfig : ModuleConfig;

    [Fact]
    public void A_composite_without_children_resolves_at_once()
    {
        var hub = new Node("Hub").AddComponent<Hub>();
        hub.SetUp(null!);

        Assert.Equal(PromiseState.Resolved, hub.Init().CurrentState);
        Assert.Empty(hub.Children);
    }

    [Fact]
    public void A_composite_starts_each_child_only_after_the_previous_one_settled()
    {
        var (hub, _) = BuildHub(hubFirst: true);
        var first = StartResults.Hold<Child>();

        var done = hub.Init();
        // With the first child held, b and c must not have started, and the hub's own promise
        // stays pending.
        Assert.Equal(["Child"], Trace.Of("init"));
        Assert.Equal(PromiseState.Pending, done.CurrentState);

        first.Resolve();

        // The second Child entry is object c, not a second start of a; the names in Hooks tell the
        // two apart.
        Assert.Equal(["Child", "OtherChild", "Child"], Trace.Of("init"));
        Assert.Equal(["a", "b", "c"], hub.Hooks);
        Assert.Equal(PromiseState.Resolved, done.CurrentState);
    }

    [Fact]
    public void A_composite_whose_second_of_three_children_rejects_hooks_the_first_and_third_and_then_resolves()
    {
        var (hub, children) = BuildHub(hubFirst: true);
        // OtherChild is used for b alone, so failing that class fails exactly the middle child.
        // The hub passes over it and still resolves.
        StartResults.Fail<OtherChild>("no");

        var done = hub.Init();

        Assert.Equal(PromiseState.Resolved, done.CurrentState);
        Assert.Equal(3, children.Count);
        Assert.Equal(["a", "c"], hub.Hooks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_composite_never_lists_itself_wherever_it_stands_on_its_object(bool hubFirst)
    {
        var (hub, children) = BuildHub(hubFirst);

        Assert.DoesNotContain(hub, hub.Children);
        Assert.Equal(children, hub.Children);
        // Both a and c are of class Child; the first in order is returned. A class with no match
        // gives null.
        Assert.Same(children[0], hub.GetSubmodule<Child>());
        Assert.Null(hub.GetSubmodule<Counting>());
    }

    /// The hub's object with children a (Child), b (OtherChild), c (Child) below it; without
    /// hubFirst, a Child module stands on the hub's own object ahead of the hub.
    private static (Hub Hub, List<IModule> Children) BuildHub(bool hubFirst)
    {
        // Without hubFirst the hub shares its object with the first child, so the object takes
        // that child's name and the list still reads a, b, c.
        var root = new Node(hubFirst ? "Hub" : "a");
        var children = new List<IModule>();
        Hub hub;
        if (hubFirst)
        {
            hub = root.AddComponent<Hub>();
        }
        else
        {
            // Components are added in the order they should stand, so the child goes on before the
            // hub.
            children.Add(root.AddComponent<Child>());
            hub = root.AddComponent<Hub>();
        }
        foreach (var name in hubFirst ? new[] { "a", "b", "c" } : ["b", "c"])
        {
            var node = new Node(name);
            node.Transform.SetParent(root.Transform);
            children.Add(name == "b" ? node.AddComponent<OtherChild>() : node.AddComponent<Child>());
        }
        // Set-up comes last, when the children already hang below the hub.
        hub.SetUp(null!);
        return (hub, children);
    }

    [Fact]
    public void A_dummy_module_warns_that_it_is_not_implemented()
    {
        var dummy = new DummyModule();

        // InitModule alone resolves without logging; the warning appears once the module goes
        // through Init. Both resolve, so a dummy does not hold up whoever waits for it.
        Assert.Equal(PromiseState.Resolved, dummy.InitModule().CurrentState);
        Assert.Empty(_fixture.Log.Entries);
        Assert.Equal(PromiseState.Resolved, dummy.Init().CurrentState);
        Assert.Equal(["Module DummyModule not implemented!"], _fixture.Lines(LogLevel.Warning));
        Assert.Empty(dummy.GetDependencies());
    }
}
