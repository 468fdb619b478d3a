namespace TestSupport;

/// Tests that touch process-wide state (the engine's current world and log hub, the shared plugins,
/// the application and its boot, the facade, promise pools, the dispatcher, the registries) run
/// here, one at a time, each after the reset of what it touches.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "Static state";
}
