using Ulvenca.Core;

namespace Core.Tests.Modules;

/// Plain and engine-object stand-in modules that record their set-up and start; their start-up
/// resolves at once unless a test hands them a result first.
internal abstract class PlainStandIn : Module
{
    protected PlainStandIn()
    {
    }

    protected PlainStandIn(ModuleConfigLink? configLink) : base(configLink)
    {
    }

    protected override void OnSetUp(IApp app) => Trace.Events.Add("created " + GetType().Name);

    protected override IPromise GetInitPromise()
    {
        Trace.Events.Add("init " + GetType().Name);
        return StartResults.Take(GetType());
    }

    protected override void OnInit() => Trace.Events.Add("ready " + GetType().Name);

    public override void Unload() => Trace.Events.Add("unload " + GetType().Name);
}

internal abstract class BehaviourStandIn : BehaviourModule
{
    protected override void OnSetUp(IApp app) => Trace.Events.Add("created " + GetType().Name);

    protected override IPromise GetInitPromise()
    {
        Trace.Events.Add("init " + GetType().Name);
        return StartResults.Take(GetType());
    }

    protected override void OnInit() => Trace.Events.Add("ready " + GetType().Name);

    public override void Unload()
    {
        Trace.Events.Add("unload " + GetType().Name);
        base.Unload();
    }
}

/// Start-up results a test sets up per module class; the default is an already resolved promise.
internal static class StartResults
{
    private static readonly Dictionary<Type, IPromise> Results = new();

    public static void Set<T>(IPromise result) => Results[typeof(T)] = result;

    public static void Fail<T>(string message) => Set<T>(Promise.Rejected(new InvalidOperationException(message)));

    public static Promise Hold<T>()
    {
        var promise = Promise.Create();
        Set<T>(promise);
        return promise;
    }

    public static IPromise Take(Type type) => Results.Remove(type, out var result) ? result : Promise.Resolved();

    public static void Clear() => Results.Clear();
}

internal static class Links
{
    public static ModuleLink To<TModule, TInterface>() => ModuleLink.Create(typeof(TModule), typeof(TInterface), null, null);
}

/// The four core roles, filled by stand-ins without dependencies.
internal static class CoreRoles
{
    public sealed class Timer : PlainStandIn;
    public sealed class Records : PlainStandIn;
    public sealed class Clock : BehaviourStandIn;
    public sealed class Texts : PlainStandIn;

    public static readonly Type[] Types =
    [
        typeof(ITimer), typeof(ISerializator), typeof(IServerTime), typeof(ILocalizationManager),
        typeof(Timer), typeof(Records), typeof(Clock), typeof(Texts),
    ];

    public static ModuleLink[] Links() =>
    [
        Modules.Links.To<Timer, ITimer>(), Modules.Links.To<Records, ISerializator>(),
        Modules.Links.To<Clock, IServerTime>(), Modules.Links.To<Texts, ILocalizationManager>(),
    ];

    /// A manifest of the four core roles followed by the given entries.
    public static CodeManifest With(params ModuleLink[] entries) => new([.. Links(), .. entries]);
}
