namespace Engine.Tests;

/// Tests that swap process-wide state (the active log hub, static facades) run here, one at a time.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "Static state";
}
