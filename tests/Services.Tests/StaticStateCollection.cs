namespace Services.Tests;

/// Every test here touches process-wide state (the current world, preferences and log, the web
/// request handler, the registries), so they run one at a time, each in a fresh ServicesWorld.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "Static state";
}
