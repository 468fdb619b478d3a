/*
 * Supplies the modules, manifest and type registration for a boot from assets. The traced modules
 * add their names to one static list when ready, and their overrides of GetInitPromise produce the
 * cases to observe: a logged greeting, a rejection and a timed wait. Left and Right add a
 * dependency cycle. IntegrationRegistry.Register has to run before the boot, which works with the
 * types it lists.
 */
using Engine;
using Ulvenca.Core;

namespace Services.Tests.Integration;

public interface IGreeter : IModule;
public interface IFaulty : IModule;
public interface ILeft : IModule;
public interface IRight : IModule;
public interface ISlow : IModule;

/// Records "ready X" once its start-up has resolved.
internal abstract class TracedModule : Module
{
    /// <summary>
    /// One list for all traced modules, kept for the life of the process; whoever boots must clear
    /// it first.
    /// </summary>
    public static readonly List<string> Ready = new();

    protected TracedModule()
    {
    }

    /// <summary>
    /// Hands the link to Module, from which GetModuleConfig later obtains the configuration;
    /// modules without settings use the other constructor.
    /// </summary>
    protected TracedModule(ModuleConfigLink? configLink) : base(configLink)
    {
    }

    /// <summary>
    /// GetType gives the concrete class, so this one override records "Greeter" or "Slow" and not
    /// the base name.
    /// </summary>
    protected override void OnInit() => Ready.Add(GetType().Name);
}

internal sealed class GreeterConfig : ModuleConfig
{
    /// <summary>
    /// Filled from the configuration asset; the boot test expects "hello" to arrive here.
    /// </summary>
    public string greeting = "";
}

[Configurable(typeof(GreeterConfig))]
internal sealed class Greeter(ModuleConfigLink configLink) : TracedModule(configLink), IGreeter
{
    protected override IPromise GetInitPromise()
    {
        // The configuration must be present: a null would throw here, during start-up.
        Log("Greeter says " + GetModuleConfig<GreeterConfig>()!.greeting);
        return Promise.Resolved();
    }
}

internal sealed class Faulty : TracedModule, IFaulty
{
    /// <summary>
    /// The failure travels in the promise and is not thrown from the method. The boot test expects
    /// it to be logged, the module skipped and the remaining modules started.
    /// </summary>
    protected override IPromise GetInitPromise() => Promise.Rejected(new InvalidOperationException("faulty start-up"));
}

/// <summary>
/// Left needs Right and Right needs Left, so no order satisfies both. The boot test expects one
/// error for the cycle and both modules ready all the same.
/// </summary>
[DependsOnModules(typeof(IRight))]
internal sealed class Left : TracedModule, ILeft;

[DependsOnModules(typeof(ILeft))]
internal sealed class Right : TracedModule, IRight;

/// Starts only after half a second of game time on the timer.
[DependsOnModules(typeof(ITimer))]
internal sealed class Slow : TracedModule, ISlow
{
    /// <summary>
    /// App.Timer is taken as non-null on the strength of the declared ITimer dependency. With
    /// frames of 0.25 s the wait spans at least two of them.
    /// </summary>
    protected override IPromise GetInitPromise() => App.Timer!.WaitFor(0.5f);
}

/// <summary>
/// Records, Clock and Texts override nothing, so they start the way Module does by default and
/// serve only to show their place in the trace.
/// </summary>
internal sealed class Records : TracedModule;

internal sealed class Clock : TracedModule;

internal sealed class Texts : TracedModule;

internal sealed class IntegrationManifest : BaseModuleManifest
{
    /// <summary>
    /// The links start empty and get their content from the asset. Field order is not the creation
    /// order: the boot test expects the timer first, though it is declared near the end, and
    /// Greeter fifth.
    /// </summary>
    [Serialized, LinkInterfaceFilter(typeof(IGreeter))] private ModuleLink greeter = new();
    [Serialized, LinkInterfaceFilter(typeof(IFaulty))] private ModuleLink faulty = new();
    [Serialized, LinkInterfaceFilter(typeof(ILeft))] private ModuleLink left = new();
    [Serialized, LinkInterfaceFilter(typeof(IRight))] private ModuleLink right = new();
    [Serialized, LinkInterfaceFilter(typeof(ISlow))] private ModuleLink slow = new();
    [Serialized, LinkInterfaceFilter(typeof(ISerializator))] private ModuleLink serializator = new();
    [Serialized, LinkInterfaceFilter(typeof(IServerTime))] private ModuleLink serverTime = new();
    [Serialized, LinkInterfaceFilter(typeof(ILocalizationManager))] private ModuleLink local = new();
    [Serialized, LinkInterfaceFilter(typeof(IResourcesManager))] private ModuleLink resourcesManager = new();
    [Serialized, LinkInterfaceFilter(typeof(ICoroutineManager))] private ModuleLink coroutine = new();
    [Serialized, LinkInterfaceFilter(typeof(ITimer))] private ModuleLink timer = new();
    /// <summary>
    /// Has the same interface filter as timer, yet the boot test expects CoroutineTimer only once
    /// among the created modules.
    /// </summary>
    [Serialized, LinkInterfaceFilter(typeof(ITimer))] private ModuleLink outsider = new();
}

internal sealed class IntegrationBoot : AppBoot<BootedApp>;

/// What the top of the stack does at start-up: every module class, service interface and
/// configuration asset class, in a fixed order.
internal static class IntegrationRegistry
{
    public static void Register()
    {
        ModuleTypes.RegisterInterface<ITimer>();
        ModuleTypes.RegisterInterface<ISerializator>();
        ModuleTypes.RegisterInterface<IServerTime>();
        ModuleTypes.RegisterInterface<ILocalizationManager>();
        ModuleTypes.RegisterInterface<IResourcesManager>();
        ModuleTypes.RegisterInterface<ICoroutineManager>();
        ModuleTypes.RegisterInterface<IGreeter>();
        ModuleTypes.RegisterInterface<IFaulty>();
        ModuleTypes.RegisterInterface<ILeft>();
        ModuleTypes.RegisterInterface<IRight>();
        ModuleTypes.RegisterInterface<ISlow>();

        // These three names are written in full because each class shares its name with its
        // namespace.
        ModuleTypes.Register<Ulvenca.CoroutineTimer.CoroutineTimer>();
        ModuleTypes.Register<Ulvenca.CoroutineManager.CoroutineManager>();
        ModuleTypes.Register<Ulvenca.ResourcesManager.ResourcesManager>();
        ModuleTypes.Register<Records>();
        ModuleTypes.Register<Clock>();
        ModuleTypes.Register<Texts>();
        ModuleTypes.Register<Greeter>();
        ModuleTypes.Register<Faulty>();
        ModuleTypes.Register<Left>();
        ModuleTypes.Register<Right>();
        ModuleTypes.Register<Slow>();

        // Classes of the assets the boot loads; a new kind of configuration asset needs its own
        // line here.
        AssetClasses.Register<BootConfig>();
        AssetClasses.Register<IntegrationManifest>();
        AssetClasses.Register<GreeterConfig>();
    }
}
