namespace Platform.Tests.Plugins;

/// Tests that make a world (process-wide) or replace a shared plugin run here, one at a time.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "Static state";
}
