namespace Services.Tests;

/// Tests that touch process-wide state (the engine world, preferences and log, the web request
/// handler, promise pools, the dispatcher, the registries, the application and its boot) run
/// here, one at a time, each after a reset.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "Static state";
}
