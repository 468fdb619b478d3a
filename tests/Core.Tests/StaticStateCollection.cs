namespace Core.Tests;

/// Tests that touch process-wide state (promise pools and Ids, the dispatcher, the pool registry,
/// the active log hub) run here, one at a time, each after CoreState.Reset.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "Static state";
}
