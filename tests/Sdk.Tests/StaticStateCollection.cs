namespace Sdk.Tests;

/// Tests that touch process-wide state (the engine world, the facade and the lotteries, the
/// application state, the boot configuration, the registries, promise pools) run here, one at a
/// time, each after a reset.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "Static state";
}
