namespace Sdk.Tests;

/// Tests that touch process-wide state (the facade, the lotteries, the application and its boot,
/// the registries, promise pools, the dispatcher, the engine world) run here, one at a time, each
/// after an explicit reset.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "Static state";
}
